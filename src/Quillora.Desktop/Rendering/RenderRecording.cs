using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Rendering;
using Raylib_cs;
using Camera = Quillora.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;

namespace Quillora.Desktop.Rendering;

/// <summary>
/// What the game's 3D pass drew in a run of frames: per frame the Raylib camera, clip planes and
/// background, and every block's model matrix, skin, kind and face, taken from the engine exactly as
/// <see cref="WorldRenderer"/> takes them. A bare loop replays it to cost the same frames without the game.
/// </summary>
internal sealed class RenderRecording(int capacity)
{
    public Frame[] Frames { get; } = new Frame[capacity];

    public int FrameCount { get; private set; }

    /// <summary>Records the frame the engine shows now (call after the game drew it, outside any timing).</summary>
    public void Capture(GameEngine engine, Camera camera)
    {
        var frame = Frames[FrameCount] ??= new Frame();
        frame.Camera = CoordinateConversion.ToRaylib(camera);
        frame.Near = MathF.Max(camera.NearClipPlane, 0.01f);
        frame.Far = MathF.Max(camera.FarClipPlane, camera.NearClipPlane + 1f);
        frame.Background = Colours.From(camera.BackgroundColor with { W = 1f });
        frame.Count = 0;
        var components = engine.AllComponents;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer m && m.IsActiveAndEnabled && !m.IsDestroyed && WorldRenderer.IsBlock(m))
            {
                frame.Add(CoordinateConversion.MeshMatrix(m.Transform, m.Size), m.Style, m.Variant, m.Expression);
            }
        }

        FrameCount++;
    }

    internal sealed class Frame
    {
        public Camera3D Camera;
        public float Near;
        public float Far;
        public Color Background;
        public int Count;
        public Matrix4x4[] Models = new Matrix4x4[128];
        public int[] Styles = new int[128];
        public int[] Kinds = new int[128];
        public int[] Expressions = new int[128];

        public void Add(Matrix4x4 model, int style, int kind, int expression)
        {
            if (Count == Models.Length)
            {
                Array.Resize(ref Models, Count * 2);
                Array.Resize(ref Styles, Count * 2);
                Array.Resize(ref Kinds, Count * 2);
                Array.Resize(ref Expressions, Count * 2);
            }

            Models[Count] = model;
            Styles[Count] = style;
            Kinds[Count] = kind;
            Expressions[Count] = expression;
            Count++;
        }
    }
}
