namespace Quillora.Engine.Testing; internal static class Placeholder { }
