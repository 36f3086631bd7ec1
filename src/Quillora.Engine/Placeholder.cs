namespace Quillora.Engine; internal static class Placeholder { }
