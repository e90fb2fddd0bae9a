using Plateful.Engine;

namespace Plateful.Game.Level;

/// <summary>The kitchen's people: hands each new customer the next look nobody at the counter is wearing.</summary>
public sealed class Wardrobe
{
    readonly Material[][] looks;
    int next;

    /// <param name="looks">Each look's four mood materials (patient, impatient, served, refused).</param>
    public Wardrobe(IEnumerable<Material[]> looks) { this.looks = looks.ToArray(); }

    public int Count => looks.Length;

    /// <summary>The next look in turn that none of <paramref name="worn"/> is; the next in turn when all are worn.</summary>
    public Material[] Dress(IReadOnlyCollection<Material[]?> worn)
    {
        for (int tried = 0; tried < looks.Length; tried++)
        {
            var look = looks[(next + tried) % looks.Length];
            if (worn.Any(w => w != null && w.Length > 0 && w[0].Name == look[0].Name)) continue;
            next = (next + tried + 1) % looks.Length;
            return look;
        }
        var any = looks[next];
        next = (next + 1) % looks.Length;
        return any;
    }
}

/// <summary>
/// How a customer looks at the counter: dressed by the kitchen's wardrobe, so no two customers present look alike;
/// drawn behind the seated ones while walking in or out; its patience bar and an emptied bubble gone once it leaves
/// or has everything it asked for.
/// </summary>
public class CustomerLooks : Script
{
    public Wardrobe? wardrobe;

    CustomerController customer = null!;
    Renderer? body;

    /// <summary>Draw order of a walking customer among customers at the same depth: before (behind) the seated ones.</summary>
    public const int WalkingSortOrder = -1;

    protected override void Awake()
    {
        customer = Object.GetRequired<CustomerController>();
        body = Object.GetComponent<Renderer>();
        if (wardrobe == null || wardrobe.Count == 0) return;
        var worn = FindAllWithTag("customer")
            .Where(o => o != Object)
            .Select(o => o.GetComponent<CustomerController>()?.customerMoods)
            .ToList();
        customer.customerMoods = wardrobe.Dress(worn);
        if (body != null) body.Material = customer.customerMoods[0];
    }

    protected override void LateUpdate()
    {
        bool seated = customer.isOnSeat && !customer.isLeaving;
        if (body != null) body.SortOrder = seated ? 0 : WalkingSortOrder;
        if (customer.isLeaving) Hide(customer.patienceBarFG);
        if (customer.requestBubble != null && ShowsNothing()) Hide(customer.requestBubble);
    }

    /// <summary>Everything the bubble showed has been received.</summary>
    bool ShowsNothing() =>
        customer.productImage != null && !Drawn(customer.productImage) && (customer.sideReq == null || !Drawn(customer.sideReq));

    static bool Drawn(SceneObject o) => o.GetComponent<Renderer>() is { Enabled: true };

    static void Hide(SceneObject? o)
    {
        if (o?.GetComponent<Renderer>() is { } r) r.Enabled = false;
    }
}
