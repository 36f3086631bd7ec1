using Quillora.Engine;

namespace Quillora.MainGame;

/// <summary>Starts a scene's music on its first frame.</summary>
public sealed class GameMusic : Behaviour
{
    public SoundName music = SoundName.InGameBGM;

    protected override void Start() => AudioClipManager.Instance?.PlaySound(music);
}
