using Quillora.Engine;
using Quillora.Engine.Diagnostics;

namespace Quillora.MainGame;

/// <summary>Writes the application's pause changes and its own life events to the log.</summary>
public sealed class OnPauseHandler : Behaviour
{
    protected override void OnEnable() => Log.Info("ApplicationPauseHandler enabled");

    protected override void OnDisable() => Log.Info("ApplicationPauseHandler disabled");

    protected override void Start() => Log.Info("ApplicationPauseHandler started");

    protected override void OnApplicationPause(bool pauseStatus) =>
        Log.Info("OnApplicationPause called with pauseStatus: " + (pauseStatus ? "True" : "False"));
}
