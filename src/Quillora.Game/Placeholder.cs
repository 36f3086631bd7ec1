namespace Quillora; internal static class Placeholder { }
