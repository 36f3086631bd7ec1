using System.Numerics;
using Quillora.Engine.Physics;

namespace Quillora.Engine.Rendering;

/// <summary>
/// A camera looking along its object's forward (+Z). Screen points are pixels with the origin at the
/// bottom left. Rays and projections are plain engine maths, so tests can tap what a host would draw.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Clear colour as RGBA 0..1.</summary>
    public Vector4 BackgroundColor { get; set; } = new(0.55f, 0.78f, 0.95f, 1f);

    /// <summary>Lower numbers draw first.</summary>
    public float Depth { get; set; }

    public float Aspect => Engine.Screen.Aspect;

    /// <summary>The first active camera tagged "MainCamera" (first in creation order).</summary>
    public static Camera? Main
    {
        get
        {
            var engine = GameEngine.Current;
            if (engine is null)
            {
                return null;
            }

            // Asked every frame by the renderer and input code: only the engine's cameras are looked at.
            var cameras = CameraList.Of(engine).Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && c.GameObject.Tag == MainCameraTag)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>Created (first active): joins the engine's cameras, kept in creation order.</summary>
    protected internal override void Awake() => CameraList.Of(Engine).Add(this);

    /// <summary>End of the frame it was destroyed in: leaves the engine's cameras.</summary>
    protected internal override void OnDestroy() => CameraList.Of(Engine).Cameras.Remove(this);

    /// <summary>The cameras of one engine that have woken, in creation order.</summary>
    private sealed class CameraList
    {
        public List<Camera> Cameras { get; } = [];

        public static CameraList Of(GameEngine engine) => ServiceSlot.Get(engine, static () => new CameraList());

        public void Add(Camera camera)
        {
            var i = Cameras.Count;
            while (i > 0 && Cameras[i - 1].CreationId > camera.CreationId)
            {
                i--;
            }

            Cameras.Insert(i, camera);
        }
    }

    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var (nx, ny) = ToNdc(screenPoint);
        RefreshView();
        var forward = _forward;
        var aspect = Aspect;
        if (Orthographic)
        {
            var origin = _position + _right * (nx * OrthographicSize * aspect) + _up * (ny * OrthographicSize) + forward * NearClipPlane;
            return new Ray(origin, forward);
        }

        var tan = _tanHalfFov;
        var dir = Vector3.Normalize(forward + _right * (nx * tan * aspect) + _up * (ny * tan));
        return new Ray(_position + dir * (NearClipPlane / Vector3.Dot(dir, forward)), dir);
    }

    // The view's position, axes and the tangent of half the field of view, kept until the camera moves or its field of view changes.
    private Vector3 _position;
    private Vector3 _forward;
    private Vector3 _up;
    private Vector3 _right;
    private float _tanHalfFov;
    private float _tanFov = float.NaN;
    private int _viewVersion = -1;

    private void RefreshView()
    {
        var t = Transform;
        if (_viewVersion != t.Version)
        {
            var rot = t.Rotation;
            _forward = Vector3.Transform(Vector3.UnitZ, rot);
            _up = Vector3.Transform(Vector3.UnitY, rot);
            _right = Vector3.Transform(Vector3.UnitX, rot);
            _position = t.Position;
            _viewVersion = t.Version;
        }

        if (_tanFov != FieldOfView)
        {
            _tanHalfFov = MathF.Tan(FieldOfView * MathF.PI / 360f);
            _tanFov = FieldOfView;
        }
    }

    /// <summary>Projects a world point to screen pixels; z is the distance along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rel = world - Transform.Position;
        var inv = Quaternion.Inverse(Transform.Rotation);
        var v = Vector3.Transform(rel, inv);
        float nx, ny;
        if (Orthographic)
        {
            nx = v.X / (OrthographicSize * Aspect);
            ny = v.Y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            nx = v.X / (v.Z * tan * Aspect);
            ny = v.Y / (v.Z * tan);
        }

        var w = Engine.Screen.Width;
        var h = Engine.Screen.Height;
        return new Vector3((nx + 1f) * 0.5f * w, (ny + 1f) * 0.5f * h, v.Z);
    }

    private (float X, float Y) ToNdc(Vector2 screen)
    {
        var w = Engine.Screen.Width;
        var h = Engine.Screen.Height;
        return (screen.X / w * 2f - 1f, screen.Y / h * 2f - 1f);
    }
}
