namespace Plateful.Game.Level;

/// <summary>The shared record of a running level. Each level controller class keeps one for the whole session (its
/// world's); its controller resets it when a level is created.</summary>
public sealed class LevelState
{
    public string gameMode = State.Keys.FreePlay;
    public int requiredBalance;
    public int gameTime;
    public bool canUseCandy;
    public int totalMoneyMade;
    public bool gameIsFinished;
    public int deliveryQueueItems;
    /// <summary>Ids on the plate in landing order; the list object lives for the whole session.</summary>
    public readonly List<int> deliveryQueueItemsContent = new();
    public bool deliveryQueueIsFull;
    public int maxSlotState = 6;
    /// <summary>Cost of a discarded plate load or burnt ingredient; set once per session, not per level.</summary>
    public int globalTrashLoss = 15;
}
