/*
 * Checks how persistent singletons are found, created, kept and discarded, first with two small
 * test managers and then with the game's own. Reading Instance returns an object already present,
 * or else builds one from the template registered under "Managers/" and the type's name. A surplus
 * copy is left without set-up and removed at the end of the frame, which is why several tests step
 * once before looking for it. Instances belong to an engine, so each test starts from its own
 * host.
 */
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Testing;

namespace Quillora.Game.Tests.Core;

/// <summary>A manager used only by these tests; counts its own set-up.</summary>
public sealed class CountingManager : PersistentSingleton<CountingManager>
{
    /// <summary>
    /// Counts runs of Init: 1 for the accepted instance, 0 for a discarded copy.
    /// </summary>
    public int InitCount { get; private set; }

    /// <summary>
    /// Set by the template alone, so a non-empty value shows that the object was built from it.
    /// </summary>
    public string Mark { get; set; } = string.Empty;

    protected override void Init() => InitCount++;
}

/// <summary>A second test manager whose template is registered without its component.</summary>
public sealed class HollowManager : PersistentSingleton<HollowManager>
{
}

public class SingletonTests
{
    /// <summary>
    /// Builds a host with the template and two empty scenes, with "First" active. The resource path
    /// has to end in the type's name, because that is where Instance looks.
    /// </summary>
    private static HeadlessHost HostWithTemplate()
    {
        var host = new HeadlessHost();
        host.Engine.RegisterResource("Managers/CountingManager", new Prefab("CountingManager", root =>
            root.AddComponent<CountingManager>().Mark = "from template"));
        host.Engine.Scenes.Register("First", _ => { });
        host.Engine.Scenes.Register("Second", _ => { });
        host.Engine.Scenes.LoadScene("First");
        return host;
    }

    /// <summary>
    /// The template's own name is replaced by the full type name plus "(Singleton)". After the
    /// scene change the same object must be found, and only one of it: a second would mean that the
    /// first had been lost and rebuilt.
    /// </summary>
    [Fact]
    public void First_access_creates_the_manager_from_its_template_named_after_its_type_and_it_survives_scene_loads()
    {
        var host = HostWithTemplate();

        var manager = CountingManager.Instance;

        Assert.NotNull(manager);
        Assert.Equal("from template", manager.Mark);
        Assert.Equal("Quillora.Game.Tests.Core.CountingManager (Singleton)", manager.GameObject.Name);
        Assert.Equal(1, manager.InitCount);

        host.Engine.Scenes.LoadSceneAsync("Second");
        host.StepUntil(() => host.Engine.Scenes.ActiveScene.Name == "Second", 20);
        host.Step();

        Assert.True(manager.IsAlive);
        Assert.Same(manager, CountingManager.Instance);
        Assert.Single(host.Engine.FindObjectsOfType<CountingManager>());
    }

    /// <summary>
    /// The placed object keeps its own name; only objects built from a template are renamed. The
    /// template is registered here, so creating nothing is a choice and not a lack of means.
    /// </summary>
    [Fact]
    public void First_access_returns_the_object_already_in_the_scene_and_creates_nothing()
    {
        var host = HostWithTemplate();
        var placed = new GameObject("Placed manager").AddComponent<CountingManager>();

        var found = CountingManager.Instance;

        Assert.Same(placed, found);
        Assert.Equal("Placed manager", placed.GameObject.Name);
        Assert.Single(host.Engine.FindObjectsOfType<CountingManager>());
    }

    [Fact]
    public void A_second_object_is_discarded_without_its_set_up_and_removed_at_the_end_of_the_frame()
    {
        var host = HostWithTemplate();
        var first = CountingManager.Instance!;

        // The copy is recognised as surplus while the component is being added, so its set-up has
        // been skipped by the next line. The object itself still exists until the frame ends and
        // has not been moved to the persistent scene.
        var duplicate = new GameObject("Duplicate").AddComponent<CountingManager>();

        Assert.Equal(0, duplicate.InitCount);
        Assert.False(duplicate.GameObject.IsDestroyed);
        Assert.False(duplicate.GameObject.Scene.IsPersistent);
        host.Step();
        Assert.True(duplicate.GameObject.IsDestroyed);
        Assert.Same(first, CountingManager.Instance);
        Assert.Equal(1, first.InitCount);
    }

    /// <summary>
    /// Two live loading managers would each run the start-up routine and load the menu. The set
    /// gathers the distinct menu scenes seen over 40 frames, so a second load would add a second
    /// entry.
    /// </summary>
    [Fact]
    public void A_second_loading_manager_made_with_the_loading_scene_never_starts_so_the_menu_is_loaded_once()
    {
        var host = CoreTestSupport.GameHost();
        host.Engine.Scenes.LoadScene(GameBootstrap.FirstScene);
        var first = LoadingManager.Instance!;
        var second = host.Engine.Instantiate(host.Engine.LoadResource("Managers/LoadingManager")!);

        var menus = new HashSet<Quillora.Engine.Scenes.Scene>();
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            if (host.Engine.Scenes.ActiveScene.Name == NameConstants.MainMenuScene)
            {
                menus.Add(host.Engine.Scenes.ActiveScene);
            }
        }

        Assert.Single(menus);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, LoadingManager.Instance);
    }

    [Fact]
    public void A_discarded_data_manager_never_loads_or_saves_the_record()
    {
        var host = CoreTestSupport.DataHost();
        var live = GameDataManager.Instance!;
        live.UserData.Coin = 100;
        // Losing focus writes the 100 coins to the preferences. The 900 set afterwards exists only
        // in memory, so the stored and live values differ when the copy is made.
        host.Focus(false);
        host.Focus(true);
        live.UserData.Coin = 900;

        // A copy made now would read the stored 100 coins; leaving the game saves the live 900 first.
        var duplicate = host.Engine.Instantiate(host.Engine.LoadResource("Managers/GameDataManager")!).GetComponent<GameDataManager>()!;
        host.Focus(false);

        Assert.False(duplicate.Initialized);
        Assert.True(duplicate.GameObject.IsDestroyed);
        // Reads the preferences directly and not the live manager. A result of 100 would mean that
        // the copy had loaded the old record and written it over the new one.
        Assert.Equal(900, UserData.FromJson(host.Preferences.GetString(NameConstants.UserData, string.Empty), host.Clock, out _).Coin);
    }

    /// <summary>
    /// The refusal follows from quitting and not from the object's state: the manager is still
    /// alive when Instance returns null. Code that runs during shutdown must therefore be ready for
    /// null.
    /// </summary>
    [Fact]
    public void After_the_application_quits_Instance_warns_and_returns_null()
    {
        var host = HostWithTemplate();
        var manager = CountingManager.Instance!;

        host.Quit();

        Assert.Null(CountingManager.Instance);
        Assert.Contains(
            "[Singleton] Instance 'Quillora.Game.Tests.Core.CountingManager' already destroyed on application quit. Won't create again - returning null.",
            host.Log.Messages(LogLevel.Warning));
        Assert.True(manager.IsAlive);
    }

    [Fact]
    public void A_missing_template_logs_an_error_and_gives_null()
    {
        var host = new HeadlessHost();

        Assert.Null(CountingManager.Instance);

        Assert.Equal(["Prefab with name CountingManager not found in Resources."], host.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The object is built before the missing component is noticed, so it has to be removed again.
    /// The step lets that removal take effect before the scenes are searched.
    /// </summary>
    [Fact]
    public void A_template_without_the_component_logs_an_error_and_leaves_no_object()
    {
        var host = new HeadlessHost();
        host.Engine.RegisterResource("Managers/HollowManager", new Prefab("HollowManager", _ => { }));

        Assert.Null(HollowManager.Instance);
        host.Step();

        Assert.Equal(["Prefab does not contain a component of type HollowManager"], host.Log.Messages(LogLevel.Error));
        Assert.DoesNotContain(host.Engine.Scenes.AllRoots(), r => r.Name == "HollowManager");
    }

    [Fact]
    public void A_destroyed_manager_is_replaced_by_a_new_one_on_the_next_access()
    {
        var host = HostWithTemplate();
        var first = CountingManager.Instance!;

        // Destruction takes effect at the end of the frame, so a step is needed before Instance
        // can be expected to build a replacement.
        Component.Destroy(first.GameObject);
        host.Step();
        var second = CountingManager.Instance;

        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    /// <summary>
    /// Instance answers for the current engine, which here is the one created last. The first
    /// manager must be read before the second host is made, or both reads would give the same
    /// object.
    /// </summary>
    [Fact]
    public void Every_engine_has_its_own_managers()
    {
        var one = HostWithTemplate();
        var fromOne = CountingManager.Instance;
        var two = HostWithTemplate();
        var fromTwo = CountingManager.Instance;

        Assert.NotSame(fromOne, fromTwo);
        Assert.Same(two.Engine, fromTwo!.Engine);
        Assert.Same(one.Engine, fromOne!.Engine);
    }

    /// <summary>
    /// Type names include their namespace. AudioClipManager and FirebaseManager have no prefix
    /// because they are declared outside any namespace.
    /// </summary>
    [Fact]
    public void The_game_creates_its_managers_from_their_templates_with_their_full_names()
    {
        _ = CoreTestSupport.GameHost();

        Assert.Equal("Quillora.LoadingManager (Singleton)", LoadingManager.Instance!.GameObject.Name);
        Assert.Equal("Quillora.GameDataManager (Singleton)", GameDataManager.Instance!.GameObject.Name);
        Assert.Equal("AudioClipManager (Singleton)", AudioClipManager.Instance!.GameObject.Name);
        Assert.Equal("FirebaseManager (Singleton)", FirebaseManager.Instance!.GameObject.Name);
        Assert.Equal("Ads.GoogleAdmobManager (Singleton)", Ads.GoogleAdmobManager.Instance!.GameObject.Name);
    }
}
