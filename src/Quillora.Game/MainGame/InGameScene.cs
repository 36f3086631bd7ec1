using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Rendering;
using Quillora.Engine.Scenes;

namespace Quillora.MainGame;

/// <summary>
/// The game scene: the board camera (orthographic, fitted to the level), the cluster's rotator with the
/// level holder under it, the game controller that builds the level, the input handler, the block
/// selector, the booster controller, the in-game music and the game screen. It wires them: the
/// controller's level outcome and one arrival ledger go to every component that needs them, so none of
/// them looks for a sibling.
/// </summary>
public static class InGameScene
{
    /// <summary>Light blue behind the board.</summary>
    public static readonly Vector4 Background = new(0.62f, 0.84f, 0.98f, 1f);

    /// <summary>Where the board camera stands: in front of the cluster, looking along +Z.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 0f, -50f);

    /// <summary>The cluster's first turn, so the top and a side show as well as the front (degrees about world Y, then world X).</summary>
    public const float StartYawDegrees = 25f;

    public const float StartPitchDegrees = -30f;

    public static void Build(Scene scene, GameAssets assets)
    {
        // The engine that builds the scene; every object below is made in it.
        var engine = scene.Engine;

        var cameraObject = new GameObject(engine, "Main Camera", active: false) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = CameraPosition;
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.BackgroundColor = Background;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 200f;
        cameraObject.AddComponent<CameraResize>().gameParams = assets.GameParams;
        cameraObject.SetActive(true);

        var rotatorObject = new GameObject(engine, "LevelRotator", active: false);
        rotatorObject.Transform.Rotate(Vector3.UnitY, StartYawDegrees, Space.World);
        rotatorObject.Transform.Rotate(Vector3.UnitX, StartPitchDegrees, Space.World);
        rotatorObject.AddComponent<LevelRotator>().rotationSpeed = 4f;
        var holderObject = new GameObject(engine, "LevelHolder");
        holderObject.Transform.SetParent(rotatorObject.Transform, worldPositionStays: false);
        rotatorObject.SetActive(true);

        var controllerObject = new GameObject(engine, "GameController", active: false);
        var arrivals = new ArrivalLedger();
        var controller = controllerObject.AddComponent<GameController>();
        controller.gameParams = assets.GameParams;
        controller.blockPrefabs = assets.BlockPrefabs;
        controller.levelHolder = holderObject.Transform;
        controller.arrivals = arrivals;
        var outcome = controller.Outcome;

        var inputObject = new GameObject(engine, "InputHandler", active: false);
        var input = inputObject.AddComponent<InputHandler>();
        input.timeCheck = 0.25f;
        input.UILayer = 5;
        input.outcome = outcome;

        var selectorObject = new GameObject(engine, "BlockSelector", active: false);
        var selector = selectorObject.AddComponent<BlockSelector>();
        selector.mainCamera = camera;
        selector.blockLayer = 1 << BlockController.BlockLayerIndex;
        selector.outcome = outcome;

        var boosterObject = new GameObject(engine, "BoosterController", active: false);
        var booster = boosterObject.AddComponent<BoosterController>();
        booster.arrivals = arrivals;
        booster.outcome = outcome;
        booster.levelHolder = holderObject.Transform;

        var musicObject = new GameObject(engine, "InGameMusic", active: false);
        musicObject.AddComponent<GameMusic>().music = SoundName.InGameBGM;

        // The controller builds the level when it is shown; everything it needs is in place by then.
        controllerObject.SetActive(true);
        inputObject.SetActive(true);
        selectorObject.SetActive(true);
        boosterObject.SetActive(true);
        musicObject.SetActive(true);

        UI.GameScreenBuilder.Build(engine, assets, outcome, arrivals);
    }
}
