/*
 * Exercises the about panel and the component that starts the remote update, both inside a runtime
 * that is advanced by hand with Step. The panel tests press buttons and check what reached the
 * fake host and application services. The starter tests check the conditions under which StartOnce
 * agrees to begin an update, and that it does so once per runtime.
 */
using Qorv;
using Sdk.Tests.Support;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.UI;

namespace Sdk.Tests;

[Collection(SdkCollection.Name)]
public sealed class PanelTests : IDisposable
{
    private readonly SdkEnv _env = new();
    private readonly Runtime _runtime;
    private readonly QorvAbout _about;

    /// <summary>
    /// Texts and language come first, because the captions are looked up from them. The single
    /// frame at the end lets the panel's start code run, so each test sees a filled panel.
    /// </summary>
    public PanelTests()
    {
        // Each row is key, English text, Chinese text. With the language set to Chinese, "appname"
        // therefore gives 旋塔.
        _env.Files.Resources["localizations/string"] = "appname|Spindle|旋塔\nPrivacy|Privacy|隐私\nFeedback|Feedback|反馈\n";
        _env.Device.SystemLanguage = "Chinese";
        _runtime = CoreSystems.NewRuntime(_env.Services);
        _about = QorvPanels.BuildAbout(_runtime, null, "team@spindle.example");
        _runtime.Step(1f / 60);
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Takes the first text found in the button's object tree; a button without one would end the
    /// test with a null reference.
    /// </summary>
    private static string Caption(UIButton b) => b.Object.FindInTree<UIText>()!.Text;

    [Fact]
    public void Start_fills_name_version_and_translated_captions()
    {
        Assert.Equal("旋塔", _about.appNameText!.Text);
        Assert.Equal("1.2.3", _about.appVersionText!.Text);
        Assert.Equal("隐私", Caption(_about.privacyButton!));
        Assert.Equal("反馈", Caption(_about.feedbackButton!));
    }

    [Fact]
    public void Without_parameters_privacy_does_nothing_and_share_sends_absent_texts()
    {
        // The press itself is accepted even though no link is set; only the opened list shows that
        // nothing happened.
        Assert.True(_about.privacyButton!.Press());
        Assert.Empty(_env.App.Opened);
        Assert.True(_about.shareButton!.Press());
        Assert.Equal(new object?[] { null, null, null }, Assert.Single(_env.Host.Of("shareString")));
    }

    [Fact]
    public void Parameters_set_share_texts_and_privacy_link_and_an_absent_subject_hides_share()
    {
        _about.setAboutParam("Spindle", "Play", "https://spindle.example/privacy", "bbs");
        _about.shareButton!.Press();
        _about.privacyButton!.Press();
        // The second and third values are the share subject and body, taken from the first two
        // parameters of setAboutParam.
        Assert.Equal(new object?[] { null, "Spindle", "Play" }, Assert.Single(_env.Host.Of("shareString")));
        Assert.Equal(["https://spindle.example/privacy"], _env.App.Opened);

        // Nulls do not clear everything: the missing subject hides the share button, while the
        // earlier privacy link and bbs value stay.
        _about.setAboutParam(null, null, null, null);
        Assert.False(_about.shareButton.Object.ShownSelf);
        Assert.Equal("https://spindle.example/privacy", _about.privacy);
        Assert.Equal("bbs", _about.bbsForTests);
    }

    [Fact]
    public void Feedback_mails_the_translated_subject_without_body_and_close_hides_the_panel()
    {
        _about.feedbackButton!.Press();
        // The subject is the translated Feedback text, and the absent body reaches the host as
        // null, not as an empty string.
        Assert.Equal(new object?[] { null, "team@spindle.example", "反馈", null }, Assert.Single(_env.Host.Of("mailString")));
        _about.closeButton!.Press();
        Assert.False(_about.Object.ShownSelf);
    }
}

[Collection(SdkCollection.Name)]
public sealed class RemoteConfigStarterTests : IDisposable
{
    private readonly CannedWeb _web = new();
    private readonly SdkEnv _env;

    public RemoteConfigStarterTests() => _env = new SdkEnv(_web);
    public void Dispose() => _env.Dispose();

    [Fact]
    public void Starts_the_update_once_after_start_up_when_an_address_is_set()
    {
        var runtime = CoreSystems.NewRuntime(_env.Services);
        var starter = runtime.CreateObject("Starter").Attach(new RemoteConfigStarter());
        // Neither an address nor a finished init exists yet, and the next attempt still lacks
        // init. Both refusals must leave the one start unused, or the update below would never
        // run.
        Assert.False(RemoteConfigStarter.StartOnce(starter));
        QORVUtil.ConfigServerAddress = "https://cfg.example.com";
        Assert.False(RemoteConfigStarter.StartOnce(starter));
        QORVManager.init();
        _web.Answer = (_, _) => (200, """{"channel":"srv"}"""u8.ToArray(), false, null);
        // The attached starter begins the update by itself during these frames. The answer's
        // channel is applied before adverts update, which is why they receive "srv".
        runtime.Step(1f / 60);
        runtime.Step(1f / 60);
        Assert.Single(_web.Requests);
        Assert.Equal(["srv"], _env.AdvertUpdates);
        Assert.False(RemoteConfigStarter.StartOnce(starter));
    }

    [Fact]
    public void Once_belongs_to_the_run_not_to_the_starter()
    {
        QORVUtil.ConfigServerAddress = "https://cfg.example.com";
        QORVManager.init();
        // Two starters in one runtime share a single start, so B is refused. The second runtime
        // gets its own, although the SDK's static state is unchanged.
        var first = new Runtime(_env.Services);
        Assert.True(RemoteConfigStarter.StartOnce(first.CreateObject("A").Attach(new RemoteConfigStarter())));
        Assert.False(RemoteConfigStarter.StartOnce(first.CreateObject("B").Attach(new RemoteConfigStarter())));
        var second = new Runtime(_env.Services);
        Assert.True(RemoteConfigStarter.StartOnce(second.CreateObject("A").Attach(new RemoteConfigStarter())));
    }
}
