using Plateful.Engine;
using Plateful.Game.Scenes;

namespace Plateful.Game.Frontend;

/// <summary>One career level on a level button or a career-map item; pressing it writes these values as the
/// career set-up the game scene reads.</summary>
public class CareerLevelSetup : Script
{
    public SceneObject? label;
    public int levelID;
    public int levelPrize = 150;
    public int careerGoalBallance = 1500;
    public int careerAvailableTime = 300;
    public bool canUseCandy = true;
    public List<int> availableProducts = new();
    /// <summary>The level of the tables these values came from: its pace, star marks and place go with them.</summary>
    CareerLevel? source;

    /// <summary>Takes the values of a level of the tables.</summary>
    public void Set(CareerLevel level)
    {
        source = level;
        levelID = level.LevelId;
        levelPrize = level.Prize;
        careerGoalBallance = level.Goal;
        careerAvailableTime = level.Time;
        canUseCandy = level.CanUseCandy;
        availableProducts = level.Products.ToList();
    }

    public CareerLevel Level => (source ?? new CareerLevel(0, 0, 0, 0, true, Array.Empty<int>())) with
    {
        LevelId = levelID, Prize = levelPrize, Goal = careerGoalBallance, Time = careerAvailableTime, CanUseCandy = canUseCandy,
        Products = availableProducts.ToArray(),
    };

    /// <summary>Writes the career set-up keys, in their order.</summary>
    public void WriteSetup() => Level.WriteSetup();
}
