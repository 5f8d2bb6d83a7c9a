using CubeTug.Game.Input;
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Config;
using CubeTug.Game.Flow;
using CubeTug.Game.Persistence;
using CubeTug.Game.Presentation;
using CubeTug.Game.UI.Screens;
using CubeTug.Game.UI.Widgets;

namespace CubeTug.Game.Content;

/// <summary>Builds the two scenes: the first holds the application object, the main one the camera, the flow and the effects.</summary>
internal static class SceneBuilder
{
    // Behind the player's end (negative z), high enough to see the whole arena and both docks (z −29.5..+29.5) on a portrait screen.
    internal static readonly Vector3 DefaultCameraPosition = new(0f, 32f, -44f);
    internal static readonly Vector3 DefaultCameraTarget = new(0f, 0f, -4f);

    const int FadeCanvasSortingOrder = 1000;

    public static void BuildInitScene(GameConfig config, GameAssets assets, GameDatas datas)
    {
        var app = new GameObject(nameof(ApplicationManager)).AddComponent<ApplicationManager>();
        app.m_gameConfig = config;
        app.m_gameAssets = assets;
        app.m_gameDatas = datas;
        new GameObject(nameof(InitSceneManager)).AddComponent<InitSceneManager>();
        SaveNotice.Create();
    }

    public static void BuildMainScene(bool debugCard = false)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraBrain>();

        var vcam = new GameObject("CM Default");
        vcam.transform.position = DefaultCameraPosition;
        vcam.transform.LookAt(DefaultCameraTarget);
        // in a landscape window the view frames the arena from the near dock's front to the far dock's figures
        LandscapeFraming.Add(vcam.AddComponent<VirtualCamera>(), DefaultCameraTarget,
            new Vector3(0f, -1.5f, -MatchTemplates.DockFar), new Vector3(0f, 2f, MatchTemplates.DockFar));
        cameraObject.transform.SetPositionAndRotation(vcam.transform.position, vcam.transform.rotation);

        // the play area's drag input lies under every screen
        InputManager.Create();
        new GameObject(nameof(GameManager)).AddComponent<GameManager>();
        BuildFxManager(cameraObject.transform);
        new GameObject(nameof(AccessibilityView)).AddComponent<AccessibilityView>();
        PresentationSetup.Build(cameraObject, debugCard);
        MainSceneUI.Build(new GameObject(nameof(MainSceneManager)).AddComponent<MainSceneManager>());
    }

    static void BuildFxManager(Transform camera)
    {
        var canvasObject = new GameObject("FadeCanvas");
        canvasObject.AddComponent<Canvas>().sortingOrder = FadeCanvasSortingOrder;
        var cover = new GameObject("FadeImage", canvasObject.transform).AddComponent<Image>();
        cover.rectTransform.Stretch();

        // the coins burst in front of the camera, so they read as collected into the screen
        var money = GameObject.Instantiate(FxTemplates.Coins(), camera);
        money.transform.localPosition = new Vector3(0f, -1f, 8f);

        var fx = new GameObject(nameof(FXManager)).AddComponent<FXManager>();
        fx.m_moneyPS = money.GetComponent<ParticleEffect>()!;
        fx.m_confettiPSTemplate = FxTemplates.Confetti();
        fx.m_fadeImg = cover;
        fx.m_fadeColors = new[] { new Color(0f, 0f, 0f, 0f), new Color(0.05f, 0.06f, 0.1f, 1f) };
        fx.m_foamFx = FxTemplates.Foam();
    }
}
