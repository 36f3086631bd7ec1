namespace Ads;

/// <summary>
/// The ad service manager. For now it only reports itself initialised on its first frame, which is
/// what the first-launch wait of the loading screen watches; the ad client, the consent flow and the
/// ad formats build on this class.
/// </summary>
public sealed class GoogleAdmobManager : PersistentSingleton<GoogleAdmobManager>
{
    /// <summary>True once the ad service has set itself up.</summary>
    public bool IsInitialized { get; private set; }

    protected override void Init()
    {
        // The ad service sets itself up on its first frame, not at creation.
    }

    protected override void Start()
    {
        IsInitialized = true;
    }
}
