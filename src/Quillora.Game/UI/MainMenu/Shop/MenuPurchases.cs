using Quillora.Engine;
using Quillora.Engine.Diagnostics;

namespace Quillora.UI;

/// <summary>
/// What every button of the shop, the skin window and the buy-lives window does around its own rule: the
/// click sound, the live player record, saving right after a purchase, reward or spend, and the notice the
/// menu shows. Runs in the caller's phase (a button handler, an ad's answer on the main loop).
/// </summary>
public static class MenuPurchases
{
    /// <summary>The button click.</summary>
    public static void Click() => AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);

    /// <summary>The live player record, fetched afresh (it is replaced on every reload); null, with an error, when there is no data manager.</summary>
    public static UserData? Record(string who)
    {
        var data = GameDataManager.Instance?.UserData;
        if (data is null)
        {
            Log.Error("[" + who + "] No player record; the press does nothing.");
        }

        return data;
    }

    /// <summary>Saves the record at once, so a purchase, reward or spend survives the process being killed.</summary>
    public static void Save() => GameDataManager.Instance?.SaveNow();

    /// <summary>Asks the menu for the notice window with <paramref name="message"/> ("OpenNotice", the text as its datum).</summary>
    public static void Notice(GameEngine engine, string message) => engine.Events.Emit(EventName.OpenNotice, message);
}
