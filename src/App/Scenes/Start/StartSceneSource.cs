/*
 * Builds the splash scene that runs before the menu: a camera and title, one object carrying the
 * advert hook and the remote configuration starter, and an opener that moves on to the menu.
 * SceneOpener waits for its first frame, so everything here has been created before the menu load
 * is requested.
 */
using System.Numerics;
using Qorv;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.UI;

namespace Spindle.App.Scenes.Start;

/// <summary>The start-up scene "Start": the advert hook (which starts the SDK), the remote update, then the menu.</summary>
public sealed class StartSceneSource : ISceneSource
{
    public const string Name = "Start";
    public const string MenuScene = "Menu";

    public void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    public static void Build(Runtime rt)
    {
        var camera = rt.CreateObject("Main Camera");
        camera.Attach(new CameraView { BackgroundTop = Color4.FromHex(0x7FB8E6), BackgroundBottom = Color4.FromHex(0xF2D6E8) });
        var title = rt.CreateObject("SplashTitle");
        title.Attach(new UIText { Text = "Spindle", FontSize = 72, Size = new Vector2(480, 100), Color = Color4.White });

        var hook = rt.CreateObject("AdManager");
        // SettingsOf loads the packaged settings when none were installed, so this scene can also
        // be built without AppStartup.Install.
        hook.Attach(new AdManager { useLevelRules = AppStartup.SettingsOf(rt).LevelEndAdvertByRules });
        hook.Attach<RemoteConfigStarter>();

        var opener = rt.CreateObject("MenuOpener");
        opener.Attach(new SceneOpener { SceneName = MenuScene });
    }
}
