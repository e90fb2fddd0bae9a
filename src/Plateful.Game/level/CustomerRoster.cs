using Plateful.Engine;

namespace Plateful.Game.Level;

/// <summary>
/// The level's customers for scripts that look at them every frame: looked up again (by tag, which makes a list)
/// only when a seat is taken or freed, since a customer comes with its seat taken and goes as it frees it. So a
/// kitchen frame at rest still allocates nothing.
/// </summary>
public sealed class CustomerRoster
{
    readonly List<CustomerController> customers = new();
    bool[] seats = Array.Empty<bool>();

    /// <summary>The customers now, walking in, seated or leaving. Index it: the list is kept and reused.</summary>
    public IReadOnlyList<CustomerController> Now()
    {
        var now = MainGameController.Instance?.availableSeatForCustomers ?? Array.Empty<bool>();
        bool changed = now.Length != seats.Length;
        for (int i = 0; !changed && i < now.Length; i++) changed = now[i] != seats[i];
        for (int i = 0; !changed && i < customers.Count; i++) changed = customers[i].Object.IsRemoved;
        if (!changed) return customers;
        seats = (bool[])now.Clone();
        customers.Clear();
        foreach (var o in World.Current.FindAllWithTag("customer"))
            if (o.GetComponent<CustomerController>() is { } c) customers.Add(c);
        return customers;
    }

    /// <summary>Seated, not leaving and still waiting for the plate.</summary>
    public static bool WaitsForPlate(CustomerController c) =>
        !c.Object.IsRemoved && c.isOnSeat && !c.isLeaving && !c.mainOrderIsFulfilled;
}
