using Ads;
using Quillora.Engine.Ads;
using Quillora.Engine.Diagnostics;

namespace Quillora.UI;

/// <summary>
/// The rewarded ad of one button: <see cref="TryShow"/> asks the ad service for an ad and refuses every
/// further ask until that ad's answer has come, and hands each answer on once. So a button pays at most
/// once per ad watched, however often it is pressed while the ad is on its way or on screen, and however
/// often the answer were reported. The answer comes on the main loop, a frame or more after the ask (the ad
/// service's rule), or at once, as "no reward", when there is no ad service to ask.
/// </summary>
public sealed class RewardedAdRequest
{
    private readonly string _what;
    private int _asked;
    private int _waitingFor;

    /// <param name="what">The button's name in the log (the shop's free coins, the buy-lives heart, the extra slot).</param>
    public RewardedAdRequest(string what)
    {
        _what = what;
    }

    /// <summary>True from an ask until its answer: presses of the button are ignored meanwhile.</summary>
    public bool IsWaiting => _waitingFor != 0;

    /// <summary>
    /// Asks for a rewarded ad, unless one is already awaited (then false and nothing happens).
    /// <paramref name="answer"/> gets the reward, or null when no ad could be shown or it closed without one.
    /// Runs in the caller's phase (a button handler).
    /// </summary>
    public bool TryShow(Action<Reward?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (IsWaiting)
        {
            return false;
        }

        var request = ++_asked;
        _waitingFor = request;
        var ads = GoogleAdmobManager.Instance;
        if (ads is null)
        {
            Log.Warning("[Ads] No ad service for " + _what + "; the rewarded ad is answered with no reward.");
            Answer(request, null, answer);
            return true;
        }

        ads.ShowRewardAd(reward => Answer(request, reward, answer));
        return true;
    }

    private void Answer(int request, Reward? reward, Action<Reward?> answer)
    {
        if (request != _waitingFor)
        {
            Log.Warning("[Ads] A second answer to the rewarded ad of " + _what + " is ignored.");
            return;
        }

        _waitingFor = 0;
        answer(reward);
    }
}
