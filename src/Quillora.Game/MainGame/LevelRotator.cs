using System.Numerics;
using Quillora.Engine;

namespace Quillora.MainGame;

/// <summary>
/// Turns the cluster (its own object, the parent of the level holder) with the pointer's movement while
/// rotation is on and the pointer button is held: −X·speed degrees about the world up axis, then
/// Y·speed degrees about the world right axis, with X and Y the "Mouse X" and "Mouse Y" axes of the
/// frame. No inertia: when the pointer stops, the cluster stops. It listens to "EnableRotation" and
/// "DisableRotation" from its first frame until it is hidden.
/// </summary>
public sealed class LevelRotator : Behaviour
{
    /// <summary>Degrees of turn per unit of pointer axis.</summary>
    public float rotationSpeed = 4f;

    private bool _enableRotation;
    private bool _listening;

    public bool IsRotationEnabled => _enableRotation;

    protected override void Start()
    {
        Engine.Events.Listen(EventName.EnableRotation, this, EnableRotation);
        Engine.Events.Listen(EventName.DisableRotation, this, DisableRotation);
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening)
        {
            return;
        }

        Engine.Events.StopListening(EventName.EnableRotation, this, EnableRotation);
        Engine.Events.StopListening(EventName.DisableRotation, this, DisableRotation);
        _listening = false;
    }

    protected override void Update()
    {
        if (!_enableRotation || !Engine.Input.Button)
        {
            return;
        }

        var x = Engine.Input.GetAxis("Mouse X");
        var y = Engine.Input.GetAxis("Mouse Y");
        Transform.Rotate(Vector3.UnitY, -(x * rotationSpeed), Space.World);
        Transform.Rotate(Vector3.UnitX, y * rotationSpeed, Space.World);
    }

    private void EnableRotation() => _enableRotation = true;

    private void DisableRotation() => _enableRotation = false;
}
