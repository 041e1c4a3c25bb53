/*
 * Links a button to the share action: OnStart finds the UIButton on its object and hooks onClick,
 * which passes on what setShareInfo stored last.
 */
using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Qorv;

/// <summary>Share button: hands its subject and body to the host's share action.</summary>
public sealed class QorvShare : Behaviour
{
    private string? m_shareSubject;
    private string? m_shareBody;
    private UIButton? _button;

    public string? shareSubject => m_shareSubject;
    public string? shareBody => m_shareBody;

    public override void OnStart()
    {
        _button = Object.Find<UIButton>();
        if (_button is not null) _button.Clicked += onClick;
    }

    /// <summary>
    /// Replaces both values, so a null body clears the one set before.
    /// </summary>
    public void setShareInfo(string? subject, string? body)
    {
        m_shareSubject = subject;
        m_shareBody = body;
    }

    public void onClick() => QORVManager.shareString(m_shareSubject, m_shareBody);
}
