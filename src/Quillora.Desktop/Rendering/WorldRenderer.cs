using System.Numerics;
using Quillora.Desktop.Art;
using Quillora.Engine;
using Quillora.Engine.Rendering;
using Raylib_cs;
using Camera = Quillora.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;

namespace Quillora.Desktop.Rendering;

/// <summary>
/// The 3D pass: every shown <see cref="MeshRenderer"/> seen through the main camera. Blocks (material
/// <see cref="ArtKeys.BlockMaterial"/>) go through <see cref="BlockArt"/> in instanced groups, with the squash and stretch their
/// animation gives their object; other renderers are plain lit shapes. Trails follow their objects
/// while they move, and collision puffs burst when their effect is played, both in the colours of the
/// kind their component names (<see cref="TrailRenderer.Variant"/>, <see cref="ParticleEffect.Variant"/>). Reads the engine, never
/// changes it; nothing is allocated per frame once the pools are warm.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    /// <summary>A jump longer than this in one frame is a teleport (pooling, reset), not a flight: no trail along it.</summary>
    private const float TeleportDistance = 6f;

    private readonly BlockArt _blocks;
    private readonly ParticleArt _particles;
    // Made on the first shape that is not a block (the game's scenes draw none): its shader costs memory under software GL.
    private LitShapes? _shapes;
    private readonly Burst _burst = new(512);
    private readonly Dictionary<TrailRenderer, TrailSlot> _trails = new(ReferenceEqualityComparer.Instance);
    private readonly List<TrailRenderer> _trailScratch = [];
    private readonly List<TrailSlot> _freeSlots = [];
    private uint _trailSeed = 1;
    private int _frame;

    public WorldRenderer(BlockArt blocks, ParticleArt particles)
    {
        _blocks = blocks;
        _particles = particles;
    }

    /// <summary>Number of blocks queued in the last frame (for the benchmark's report).</summary>
    public int LastBlockCount { get; private set; }

    /// <summary>Advances trails and bursts by <paramref name="dt"/> seconds and draws the world under <paramref name="camera"/>.</summary>
    public void Draw(Camera camera, SceneLists scene, float dt)
    {
        _frame++;
        var cam = CoordinateConversion.ToRaylib(camera);
        Rlgl.SetClipPlanes(MathF.Max(camera.NearClipPlane, 0.01f), MathF.Max(camera.FarClipPlane, camera.NearClipPlane + 1f));
        UpdateTrails(scene.Trails, dt);
        PlayBursts(scene.WorldEffects);
        _burst.Update(dt);

        Raylib.BeginMode3D(cam);
        _blocks.BeginBlocks(cam);
        var blocks = 0;
        var meshes = scene.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            var model = CoordinateConversion.MeshMatrix(m.Transform, m.Size);
            if (IsBlock(m))
            {
                _blocks.DrawBlock(model, m.Style, m.Variant, m.Expression, Palette.White);
                blocks++;
            }
        }

        _blocks.EndBlocks();
        LastBlockCount = blocks;

        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (!IsBlock(m))
            {
                (_shapes ??= new LitShapes()).Draw(m.Shape, CoordinateConversion.MeshMatrix(m.Transform, m.Size), Colours.From(m.Color));
            }
        }

        foreach (var slot in _trails.Values)
        {
            if (!slot.Trail.IsIdle)
            {
                slot.Trail.Draw(cam, _particles);
            }
        }

        if (_burst.ActiveCount > 0)
        {
            // A puff starts inside its block, among its neighbours: it is drawn over the board so it shows.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            _burst.Draw(cam, _particles);
            Rlgl.EnableDepthTest();
        }

        Raylib.EndMode3D();
    }

    internal static bool IsBlock(MeshRenderer m) => string.Equals(m.Material, ArtKeys.BlockMaterial, StringComparison.Ordinal);

    private void UpdateTrails(List<TrailRenderer> shown, float dt)
    {
        for (var i = 0; i < shown.Count; i++)
        {
            var renderer = shown[i];
            if (!_trails.TryGetValue(renderer, out var slot) || slot.Style != renderer.Style)
            {
                if (slot is not null)
                {
                    _freeSlots.Add(slot);
                }

                slot = TakeSlot(renderer);
                _trails[renderer] = slot;
            }

            slot.SeenFrame = _frame;
            var position = CoordinateConversion.ToRaylib(renderer.Transform.Position);
            var moved = slot.HasLast ? Vector3.Distance(position, slot.Last) : 0f;
            var emitting = slot.HasLast && moved > 1e-4f && moved < TeleportDistance;
            slot.Trail.Update(dt, position, emitting, slot.Colour);
            slot.Last = position;
            slot.HasLast = true;
        }

        // Trails whose object went away fade out where they are, then return to the pool.
        _trailScratch.Clear();
        foreach (var (renderer, slot) in _trails)
        {
            if (slot.SeenFrame == _frame)
            {
                continue;
            }

            slot.HasLast = false;
            slot.Trail.Update(dt, slot.Last, false, slot.Colour);
            if (slot.Trail.IsIdle)
            {
                _trailScratch.Add(renderer);
            }
        }

        foreach (var renderer in _trailScratch)
        {
            _freeSlots.Add(_trails[renderer]);
            _trails.Remove(renderer);
        }
    }

    private TrailSlot TakeSlot(TrailRenderer renderer)
    {
        var style = TrailStyle.Get(renderer.Style);
        TrailSlot? slot = null;
        for (var i = 0; i < _freeSlots.Count; i++)
        {
            if (_freeSlots[i].Trail.Style == style)
            {
                slot = _freeSlots[i];
                _freeSlots.RemoveAt(i);
                break;
            }
        }

        if (slot is not null)
        {
            slot.Trail.Clear();
        }
        else
        {
            slot = new TrailSlot(new Trail(style, _trailSeed++));
        }

        slot.Style = renderer.Style;
        slot.HasLast = false;
        slot.Colour = Tint(renderer.Variant, renderer.Color);
        return slot;
    }

    private void PlayBursts(List<ParticleEffect> effects)
    {
        for (var i = 0; i < effects.Count; i++)
        {
            var fx = effects[i];
            var transform = fx.Transform;
            var size = fx.Size * transform.LossyScale.X;
            var count = Math.Clamp(fx.Count, 4, 40);
            _burst.Play(CoordinateConversion.ToRaylib(transform.Position), Tint(fx.Variant, fx.Color), count, Math.Clamp(size * 1.4f, 0.3f, 4f));
        }
    }

    /// <summary>The art colour of a block kind, or the component's own colour when it names none.</summary>
    internal static Color Tint(int variant, Vector4 colour) =>
        variant >= 0 && variant < Palette.KindCount ? Palette.Kind(variant) : Colours.From(colour);

    public void Dispose() => _shapes?.Dispose();

    private sealed class TrailSlot(Trail trail)
    {
        public Trail Trail { get; } = trail;

        public int Style;
        public int SeenFrame;
        public Vector3 Last;
        public bool HasLast;
        public Color Colour;
    }
}

/// <summary>The engine's drawable components of one frame, sorted out in one walk over the live components.</summary>
internal sealed class SceneLists
{
    private readonly Dictionary<ParticleEffect, int> _playCounts = new(ReferenceEqualityComparer.Instance);
    private readonly List<ParticleEffect> _staleEffects = [];
    private int _sweep;

    public List<MeshRenderer> Meshes { get; } = [];

    public List<TrailRenderer> Trails { get; } = [];

    /// <summary>Effects outside any canvas played since the last frame.</summary>
    public List<ParticleEffect> WorldEffects { get; } = [];

    /// <summary>Effects inside a canvas played since the last frame.</summary>
    public List<ParticleEffect> CanvasEffects { get; } = [];

    public void Collect(GameEngine engine)
    {
        Meshes.Clear();
        Trails.Clear();
        WorldEffects.Clear();
        CanvasEffects.Clear();
        var now = engine.Time.UnscaledTimeAsDouble;
        var components = engine.AllComponents;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer m when m.IsActiveAndEnabled && !m.IsDestroyed:
                    Meshes.Add(m);
                    break;
                case TrailRenderer t when t.IsActiveAndEnabled && !t.IsDestroyed:
                    Trails.Add(t);
                    break;
                case ParticleEffect fx when !fx.IsDestroyed:
                    {
                        _playCounts.TryGetValue(fx, out var seen);
                        if (fx.PlayCount == seen)
                        {
                            break;
                        }

                        _playCounts[fx] = fx.PlayCount;
                        // A burst seen only after it ended (or a first sighting of an old one) is not replayed.
                        if (fx.PlayedAt >= 0 && now - fx.PlayedAt <= Math.Max(fx.DurationSeconds, 0.1f) && fx.GameObject.ActiveInHierarchy)
                        {
                            (fx.GetComponentInParent<Engine.UI.Canvas>() is null ? WorldEffects : CanvasEffects).Add(fx);
                        }

                        break;
                    }
            }
        }

        if (++_sweep >= 300)
        {
            _sweep = 0;
            _staleEffects.Clear();
            foreach (var (fx, _) in _playCounts)
            {
                if (fx.IsDestroyed || fx.GameObject.IsDestroyed)
                {
                    _staleEffects.Add(fx);
                }
            }

            foreach (var fx in _staleEffects)
            {
                _playCounts.Remove(fx);
            }
        }
    }
}
