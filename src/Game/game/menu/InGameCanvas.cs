using Qorv;
using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Spindle.Game;

/// <summary>Fills the two localised texts of an in-game canvas.</summary>
public class InGameCanvas : Behaviour
{
    public UIText? tapText;
    public UIText? titleText;

    public override void OnStart()
    {
        if (tapText is not null) tapText.Text = QORVLocalization.getString("tapscreen");
        if (titleText is not null) titleText.Text = QORVLocalization.getString("appname");
    }
}
