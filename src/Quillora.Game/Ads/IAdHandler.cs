namespace Ads;

/// <summary>The shape of an ad format handler. The handlers derive from <see cref="GoogleAdmob.BaseAdHandler"/> instead; nothing implements or uses this.</summary>
public interface IAdHandler
{
    void Init();

    void RegisterEvents();

    void Destroy();

    void LoadAd();

    void ShowAd();

    bool CanShowAd();
}
