/*
 * Registers two advert scenes by name. Build makes a plain screen with a status text and hands
 * that text to an AdsDemoDriver, which walks the positions. BuildOverLevel makes only an object
 * carrying AdsOverLevel, which loads the level itself. Both builders just create objects; the
 * attached behaviours do the work once they start.
 */
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.App.Scenes.AdsDemo;

/// <summary>"AdsDemo": load-and-shows every start-up position, the hint video and the level-end interstitial in turn.</summary>
public sealed class AdsDemoSceneSource : ISceneSource
{
    public const string Name = "AdsDemo";
    /// <summary>Level "1" with the level-end interstitial over it (for looking at a test ad over the game).</summary>
    public const string OverLevelName = "AdsOverLevel";
    public const string LevelScene = "1";

    public void Register(SceneRegistry scenes)
    {
        scenes.Register(Name, Build);
        scenes.Register(OverLevelName, BuildOverLevel);
    }

    public static void BuildOverLevel(Runtime rt)
    {
        var driver = rt.CreateObject("AdsOverLevel");
        // AdsOverLevel loads the level over this scene as its first step, so its object must
        // outlive the scene for the routine to go on.
        rt.KeepAcrossScenes(driver);
        driver.Attach(new AdsOverLevel { LevelScene = LevelScene });
    }

    public static void Build(Runtime rt)
    {
        var camera = rt.CreateObject("Main Camera");
        camera.Attach(new CameraView { BackgroundTop = Color4.FromHex(0x2B3A55), BackgroundBottom = Color4.FromHex(0x6A7FA8) });
        var title = rt.CreateObject("Title");
        title.Attach(new UIText { Text = "Ads demo", FontSize = 56, Size = new Vector2(480, 80), Position = new Vector2(0, -300) });
        var status = rt.CreateObject("Status");
        var text = status.Attach(new UIText { Text = "", FontSize = 26, Size = new Vector2(500, 300), Position = new Vector2(0, 40) });
        var driver = rt.CreateObject("AdsDemo");
        driver.Attach(new AdsDemoDriver { Status = text });
    }
}
