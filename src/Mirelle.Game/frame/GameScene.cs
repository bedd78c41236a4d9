using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Bundles;
using Mirelle.Engine.UI;
using Mirelle.Game.Resources;

namespace Mirelle.Game;

/// <summary>The game's one scene: its fixed objects, created in the order the start-up needs.</summary>
public static class GameScene
{
    /// <summary>Runs the start hook (tables first), then builds the scene. The root's first frame shows the title.</summary>
    public static void Boot()
    {
        ComponentTypes.Register(typeof(GameScene).Assembly);
        FrameSdkUi.Install();
        ContentErrorScreen.RepairHint = Loader.RepairHint;
        ContentErrorScreen.Install();
        try
        {
            // Tables and texts are checked like the bundles before the start hook reads them.
            if (ShippedResourcesChecked)
            {
                BuiltInResources.CheckShipped();
                Mirelle.Engine.Text.FontLibrary.CheckShipped();
                Mirelle.Engine.Localization.LocalizationManager.Load();   // the texts read whole now, not at a first use mid-frame
            }
            SDKManager.InitSDK();
            Screens.Install();
            Build();
        }
        catch (Exception e) when (DamagedContentException.Find(e) is { } d)
        {
            ContentErrorScreen.Show(d);
            ContentErrorScreen.BuildNow();
        }
    }

    /// <summary>False only for tests that write their own built-in resources.</summary>
    public static bool ShippedResourcesChecked { get; set; } = true;

    public static void Build()
    {
        new SceneObject("DesktopFrame").AddComponent<DesktopFrame>();   // first: the view's shape decides the layout
        var main = SceneObject.CreateUI("Canvas");
        main.AddComponent<Canvas>().SortOrder = 0;
        var scaler = main.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        var ui = main.AddComponent<UiManager>();

        var up = SceneObject.CreateUI("UpCanvas");
        up.AddComponent<Canvas>().SortOrder = 10;
        var upScaler = up.AddComponent<CanvasScaler>();
        upScaler.ReferenceResolution = scaler.ReferenceResolution;
        upScaler.MatchWidthOrHeight = scaler.MatchWidthOrHeight;
        CorvelSDKControl.CreateInScene(up.Transform);

        GameConfig.Ensure().SceneObject.AddComponent<OnLineConfig>();
        new SceneObject("GameOnlyTime").AddComponent<GameOnlyTime>();
        var keeper = new SceneObject("ProgressKeeper");
        keeper.AddComponent<ProgressKeeper>();
        keeper.AddComponent<SaveNoticeToast>();
        new SceneObject("Main Camera");
        SceneObject.CreateUI("ClickPar", main.Transform).AddComponent<ClickPar>();
        new SceneObject("GameMain").AddComponent<GameMain>();
        _ = ui;
    }
}
