/*
 * Registers one prefab per manager under "Managers/" plus its class name, each with a delegate
 * that puts the manager on a root object. Register reaches this through the partial method. The
 * sound manager's delegate also fills its clip list by matching SoundName members to the engine's
 * sound bank.
 */
using Ads;
using Quillora.Audio;
using Quillora.Engine;
using Quillora.Engine.Audio;

namespace Quillora;

public static partial class ManagerTemplates
{
    static partial void RegisterManagers(GameEngine engine, GameAssets assets)
    {
        engine.RegisterResource("Managers/GameDataManager", new Prefab("GameDataManager", root => root.AddComponent<GameDataManager>()));
        engine.RegisterResource("Managers/LoadingManager", new Prefab("LoadingManager", LoadingManager.BuildTemplate));
        // The clip list is built inside the delegate, so the bank is read when the delegate runs,
        // not at registration.
        engine.RegisterResource("Managers/AudioClipManager", new Prefab("AudioClipManager", root =>
            root.AddComponent<AudioClipManager>().audioClipData = DefaultClipList(SoundBank.Of(engine))));
        engine.RegisterResource("Managers/FirebaseManager", new Prefab("FirebaseManager", root => root.AddComponent<FirebaseManager>()));
        engine.RegisterResource("Managers/GoogleAdmobManager", new Prefab("GoogleAdmobManager", root => root.AddComponent<GoogleAdmobManager>()));
    }

    /// <summary>The sound manager's clip list: the two music loops and the effects, named as an editor would name them.</summary>
    public static List<AudioClipData> DefaultClipList(SoundBank bank)
    {
        // Names must be unique in the bank, since ToDictionary throws on a duplicate; matching is
        // case-sensitive.
        var byName = bank.Clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
        var list = new List<AudioClipData>();
        void Add(string entryName, SoundName sound, AudioType type, bool loop)
        {
            // The enum member's name is the key, so "MainMenuBGM" finds the clip while "Main Menu
            // BGM" only labels the entry. A sound without a clip is left out silently.
            if (byName.TryGetValue(sound.ToString(), out var clip))
            {
                list.Add(new AudioClipData { audioClip = clip, audioName = entryName, audioType = type, isLoop = loop, volume = 1f });
            }
        }

        Add("Main Menu BGM", SoundName.MainMenuBGM, AudioType.Music, loop: true);
        Add("In Game BGM", SoundName.InGameBGM, AudioType.Music, loop: true);
        Add("Button Click", SoundName.ButtonClick, AudioType.Sound, loop: false);
        Add("Win", SoundName.Win, AudioType.Sound, loop: false);
        Add("Lose", SoundName.Lose, AudioType.Sound, loop: false);
        Add("Collision", SoundName.Collision, AudioType.Sound, loop: false);
        Add("Match", SoundName.Match, AudioType.Sound, loop: false);
        Add("Push", SoundName.Push, AudioType.Sound, loop: false);
        return list;
    }
}
