using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The version label of the loading view, written when the view is first enabled.</summary>
public class LoadController : Component
{
    public Label? vesion;
    bool mWritten;

    public override void OnEnable()
    {
        if (mWritten) return;
        mWritten = true;
        vesion ??= GetComponent<Label>();
        if (vesion != null) vesion.Text = LoginSceneTool.VersionText;
    }
}
