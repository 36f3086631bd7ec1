using System.Collections;
using System.Numerics;
using Ads;
using Quillora.Engine;
using Quillora.Engine.Coroutines;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Scenes;
using Quillora.Engine.UI;

namespace Quillora;

/// <summary>
/// Owns the loading screen (a full-screen canvas with a horizontal progress bar) and every change of
/// scene: shows the screen, loads the scene while the bar follows the load (capped at 0.7), finishes the
/// bar in five steps of 0.06, sets it to 1 and hides the screen. Sets the frame rate to 60 when created.
/// On its first frame it runs the start-up routine that leaves the "Loading" scene for the menu.
/// </summary>
public sealed class LoadingManager : PersistentSingleton<LoadingManager>
{
    public const string LoadingSceneName = "Loading";

    /// <summary>Longest wait for the ad service on the first launch, in seconds of unscaled time.</summary>
    public const float AdServiceWaitSeconds = 10f;

    /// <summary>The loading screen; shown while active.</summary>
    public GameObject? loadingCanvas;

    /// <summary>The progress bar (fill amount 0 to 1).</summary>
    public Image? loadingProgress;

    /// <summary>Whether the loading screen is shown.</summary>
    public bool LoadingActive => loadingCanvas is not null && loadingCanvas.ActiveSelf;

    /// <summary>The bar's value.</summary>
    public float Progress => loadingProgress?.FillAmount ?? 0f;

    protected override void Awake()
    {
        base.Awake();
        Engine.Time.TargetFrameRate = 60;
    }

    protected override void Start() => StartCoroutine(StartUp());

    /// <summary>Shows or hides the loading screen.</summary>
    public void Active(bool isActive) => loadingCanvas?.SetActive(isActive);

    /// <summary>
    /// Shows the loading screen and loads <paramref name="sceneName"/>; the rest goes on over the following
    /// frames and <paramref name="callback"/> runs once the screen is hidden. With
    /// <paramref name="isInitialized"/> the bar starts from 0, otherwise from its last value. A scene that
    /// cannot be loaded is logged and leaves the screen shown, without the callback.
    /// </summary>
    public Coroutine LoadSceneAsync(string sceneName, Action? callback, bool isInitialized) =>
        StartCoroutine(LoadScene(sceneName, callback, isInitialized));

    private IEnumerator LoadScene(string sceneName, Action? callback, bool isInitialized)
    {
        if (isInitialized)
        {
            SetBar(0f);
        }

        Active(true);
        AsyncOperation operation;
        try
        {
            operation = Engine.Scenes.LoadSceneAsync(sceneName);
        }
        catch (ArgumentException e)
        {
            Log.Error("[LoadingManager] Scene '" + sceneName + "' could not be loaded: " + e.Message);
            yield break;
        }

        while (!operation.IsDone)
        {
            SetBar(MathF.Min(operation.Progress, 0.7f));
            yield return null;
        }

        SetBar(0.7f);
        for (var i = 0; i < 5; i++)
        {
            SetBar(Progress + 0.06f);
            yield return null;
        }

        SetBar(1f);
        Active(false);
        callback?.Invoke();
    }

    /// <summary>
    /// First frame: on the very first launch wait (at most <see cref="AdServiceWaitSeconds"/> of unscaled time)
    /// for the ad service, which reports itself initialised once its consent flow has ended (the form answered,
    /// or any step of it failed) and its ads are loading; then, in the "Loading" scene, load the menu. An ad
    /// service that never answers, or whose start failed, costs the first launch those 10 s and no more; a
    /// consent form still open then stays over the menu. Later launches go on at once.
    /// </summary>
    private IEnumerator StartUp()
    {
        var startScene = Engine.Scenes.ActiveScene.Name;
        SetBar(0f);
        var p = 0f;
        SetBar(p);
        if (GameDataManager.Instance?.FirstTimeLogIn == true)
        {
            var waitEnds = Engine.Time.UnscaledTimeAsDouble + AdServiceWaitSeconds;
            while (!(GoogleAdmobManager.Instance?.IsInitialized ?? true))
            {
                if (Engine.Time.UnscaledTimeAsDouble >= waitEnds)
                {
                    Log.Warning("[LoadingManager] The ad service did not report itself initialised within 10 s; going on without it.");
                    break;
                }

                p = MathF.Min(p + 0.02f, 0.6f);
                yield return null;
            }
        }

        SetBar(p);
        if (startScene == LoadingSceneName)
        {
            LoadSceneAsync(NameConstants.MainMenuScene, null, true);
        }
    }

    /// <summary>
    /// Fills a manager template: the manager and its loading screen, a canvas drawn above everything
    /// (sort order 100) with a full-screen background, the logo and title and a horizontal progress bar.
    /// The screen is shown from the start; its background takes every pointer press while it is shown.
    /// </summary>
    public static void BuildTemplate(GameObject root)
    {
        var manager = root.AddComponent<LoadingManager>();
        var engine = root.Engine;

        var canvasObject = new GameObject(engine, "LoadingCanvas") { Layer = UiLayer };
        canvasObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = 100;

        var background = AddUi<Image>(canvasObject, "Background");
        background.Stretch();
        background.Sprite = "panel";
        background.CornerRadius = 0f;
        background.Color = new Vector4(0.16f, 0.22f, 0.42f, 1f);

        var logo = AddUi<Image>(canvasObject, "Logo");
        logo.Place(new Vector2(0.5f, 0.62f), new Vector2(360, 360), Vector2.Zero);
        logo.Sprite = "logo";
        logo.RaycastTarget = false;
        logo.PreserveAspect = true;

        var title = AddUi<Label>(canvasObject, "Title");
        title.Place(new Vector2(0.5f, 0.45f), new Vector2(900, 180), Vector2.Zero);
        title.Text = "Quillora";
        title.FontSize = 140f;
        title.Bold = true;
        title.Color = new Vector4(1f, 0.97f, 0.9f, 1f);
        title.OutlineColor = new Vector4(0.08f, 0.1f, 0.22f, 1f);

        var barBack = AddUi<Image>(canvasObject, "ProgressBack");
        barBack.Place(new Vector2(0.5f, 0.3f), new Vector2(720, 56), Vector2.Zero);
        barBack.Sprite = "bar_bg";
        barBack.Type = ImageType.Sliced;
        barBack.CornerRadius = 28f;
        barBack.Color = new Vector4(0.07f, 0.09f, 0.2f, 1f);
        barBack.RaycastTarget = false;

        var fill = AddUi<Image>(barBack.GameObject, "ProgressFill");
        fill.Stretch(8, 8, 8, 8);
        fill.Sprite = "bar_fill";
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.CornerRadius = 20f;
        fill.Color = new Vector4(1f, 0.78f, 0.25f, 1f);
        fill.RaycastTarget = false;

        manager.loadingCanvas = canvasObject;
        manager.loadingProgress = fill;
    }

    private const int UiLayer = 5;

    private static T AddUi<T>(GameObject parent, string name)
        where T : UIElement, new()
    {
        var go = new GameObject(parent.Engine, name) { Layer = UiLayer };
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go.AddComponent<T>();
    }

    private void SetBar(float value)
    {
        if (loadingProgress is not null)
        {
            loadingProgress.FillAmount = value;
        }
    }
}
