using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Qorv;

/// <summary>About panel: app name and version, privacy link, feedback mail, share and close buttons.</summary>
public sealed class QorvAbout : Behaviour
{
    public const string TAG = "QorvAbout";

    public UIButton? shareButton;
    public UIButton? privacyButton;
    public UIButton? feedbackButton;
    public UIButton? closeButton;
    public UIText? appNameText;
    public UIText? appVersionText;

    /// <summary>Address of the feedback mail (a build setting).</summary>
    public string? feedbackAddress;

    private string? m_privacy;
    private string? m_bbs;

    public string? privacy => m_privacy;

    public override void OnStart()
    {
        if (appNameText is not null) appNameText.Text = QORVLocalization.getString("appname");
        if (appVersionText is not null) appVersionText.Text = AppVersion();
        SetCaption(privacyButton, "Privacy");
        SetCaption(feedbackButton, "Feedback");
        // The share button gets no handler here, because the QorvShare attached to its object
        // listens to it.
        if (privacyButton is not null) privacyButton.Clicked += onPrivacyClicked;
        if (feedbackButton is not null) feedbackButton.Clicked += onFeedbackClicked;
        if (closeButton is not null) closeButton.Clicked += onCloseClicked;
    }

    private string AppVersion()
    {
        try { return Runtime.Services.Device.AppVersion ?? ""; }
        catch (Exception e)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "app version unavailable: ", e.Message);
            return "";
        }
    }

    private static void SetCaption(UIButton? button, string id)
    {
        if (button is null) return;
        // The search covers the tree because BuildAbout puts the caption on a child object of the
        // button.
        var caption = button.Object.FindInTree<UIText>();
        if (caption is not null) caption.Text = QORVLocalization.getString(id);
    }

    /// <summary>
    /// Null differs by argument: a null shareSubject hides the share button, while a null privacy
    /// or bbs keeps the value of an earlier call.
    /// </summary>
    public void setAboutParam(string? shareSubject, string? shareBody, string? privacy, string? bbs)
    {
        if (shareButton is not null)
        {
            if (shareSubject is not null)
                shareButton.Object.Find<QorvShare>()?.setShareInfo(shareSubject, shareBody);
            else
                shareButton.Object.SetShown(false);
        }
        if (privacy is not null) m_privacy = privacy;
        if (bbs is not null) m_bbs = bbs;
    }

    public void onPrivacyClicked()
    {
        if (m_privacy is null) return;
        try { Runtime.Services.App.OpenUrl(m_privacy); }
        catch (Exception e) { QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "cannot open the privacy link: ", e.Message); }
    }

    public void onFeedbackClicked() => QORVManager.mailString(feedbackAddress, QORVLocalization.getString("Feedback"), null);

    public void onCloseClicked() => Object.SetShown(false);

    internal string? bbsForTests => m_bbs;
}
