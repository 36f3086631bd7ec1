/*
 * Checks that full-screen ads mute music and sound, and that the volumes afterwards come from the
 * player's switches. Each test starts the rig, shows an ad, ends it by closing or failing, and
 * compares the two volumes, where 1 is on and 0 is off.
 */
using Quillora.Engine.Ads;

namespace Quillora.Game.Tests.Advertising;

public class AdSoundTests
{
    /// <summary>Music and sound are off while a full-screen ad is on screen and afterwards follow the player's switches.</summary>
    [Theory]
    [InlineData(true, true, "interstitial", "close")]
    [InlineData(true, false, "interstitial", "close")]
    [InlineData(false, true, "interstitial", "close")]
    [InlineData(false, false, "interstitial", "close")]
    [InlineData(true, true, "rewarded", "close")]
    [InlineData(false, true, "rewarded", "close")]
    [InlineData(true, false, "rewarded", "fail")]
    [InlineData(false, true, "interstitial", "fail")]
    public void Sound_is_muted_while_an_ad_shows_and_restored_to_the_players_switches(bool music, bool sound, string format, string end)
    {
        var rig = AdsRig.Start(music: music, sound: sound);
        rig.Rules();
        Assert.Equal((music ? 1f : 0f, sound ? 1f : 0f), (rig.MusicVolume, rig.SoundVolume));

        if (format == "interstitial")
        {
            rig.Ads.ShowInterstitialAd(null);
        }
        else
        {
            rig.Ads.ShowRewardAd(null);
        }

        var ad = rig.LatestAd(format == "interstitial" ? AdFormat.Interstitial : AdFormat.Rewarded);
        // The failing ad gets no step before it fails, so this path checks only the volumes
        // afterwards and not the muting.
        if (end == "fail")
        {
            ad.Fail("broken");
        }
        else
        {
            rig.Step();
            Assert.Equal((0f, 0f), (rig.MusicVolume, rig.SoundVolume));
            ad.Close();
        }

        rig.Step();

        Assert.Equal((music ? 1f : 0f, sound ? 1f : 0f), (rig.MusicVolume, rig.SoundVolume));
    }

    [Fact]
    public void A_switch_turned_off_while_the_ad_showed_stays_off_afterwards()
    {
        var rig = AdsRig.Start();
        rig.Rules();
        rig.Ads.ShowRewardAd(null);
        rig.Step();
        // Switched off while the ad already holds both volumes at 0. Restoring has to read the
        // switch again; a volume remembered from before the ad would bring the music back.
        rig.Data.Music = false;

        rig.Client.Showing!.Close();
        rig.Step();

        Assert.Equal((0f, 1f), (rig.MusicVolume, rig.SoundVolume));
    }
}
