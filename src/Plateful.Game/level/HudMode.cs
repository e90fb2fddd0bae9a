using Plateful.Engine;
using Plateful.Game.State;
using Plateful.Game.Strings;

namespace Plateful.Game.Level;

/// <summary>
/// The top bar in free play: there is no goal to reach and no level number, so the goal is hidden and the level
/// label says "Free play"; the takings counter stays. Career levels keep goal and level number.
/// </summary>
public class HudMode : Script
{
    public const string FreePlayLabel = "Free play";

    public SceneObject[] goal = Array.Empty<SceneObject>();
    public UIText? levelLabel;
    public UIText? levelNumber;

    protected override void Start()
    {
        if (MainGameController.gameMode != Keys.FreePlay) return;
        foreach (var o in goal) o?.SetActive(false);
        if (levelLabel != null) levelLabel.Text = Tr.T(FreePlayLabel);
        levelNumber?.Object.SetActive(false);
    }
}
