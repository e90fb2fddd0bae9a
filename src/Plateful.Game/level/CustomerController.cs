using System.Collections;
using System.Globalization;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.State;
using Plateful.Game.Strings;

namespace Plateful.Game.Level;

/// <summary>
/// A customer: chooses an order, walks to its seat, waits with a patience bar and a mood, notices deliveries
/// brought close, pays or refuses, and walks off freeing its seat.
/// </summary>
public class CustomerController : Script
{
    public float customerPatience = 30f;
    /// <summary>
    /// Index into availableProducts. Zero before Init means "choose one", so a preset of 0 does not
    /// pin the first product, while any other preset is kept and range-checked.
    /// </summary>
    public int customerNeeds;
    public SceneObject positionDummy;
    public bool showProductIngredientHelpers = true;
    public SoundClip orderIsOkSfx;
    public SoundClip orderIsNotOkSfx;
    public SoundClip receivedSomethingGoodSfx;
    public Material[] customerMoods;
    public int moodIndex;
    public int mySeat;
    public Vector3 destination;
    public SceneObject? gameController;
    public SceneObject? deliveryPlate;
    public bool isCloseEnoughToDelivery;
    public bool isCloseEnoughToCandy;
    public bool isCloseEnoughToSideRequest;
    public SceneObject[] availableProducts;
    public SceneObject[] availableIngredients;
    public SceneObject[] helperIngredientDummies;
    public SceneObject[] availableSideReqs = Array.Empty<SceneObject>();
    public string customerName = "";
    public int productIngredients;
    /// <summary>
    /// The recipe receiveOrder compares against, in the order the ingredients must land on the
    /// plate.
    /// </summary>
    public int[] productIngredientsIDs = Array.Empty<int>();
    public float currentCustomerPatience;
    public bool isOnSeat;
    /// <summary>
    /// Index into availableSideReqs, with -1 for no side request; the tests for a side request in
    /// this class compare with -1.
    /// </summary>
    public int customerSideReq = -1;
    public bool sideRequestIsFulfilled;
    public bool mainOrderIsFulfilled;
    public SceneObject patienceBarFG;
    public SceneObject patienceBarBG;
    /// <summary>
    /// A one-shot signal: goToSeat raises it on arrival and patienceBar lowers it as its first
    /// step.
    /// </summary>
    public bool patienceBarSliderFlag;
    public float creationTime;
    public bool isLeaving;
    public SceneObject requestBubble;
    public SceneObject money3dText;
    public Vector3 startingPosition;
    public SceneObject? productImage;
    public List<SceneObject> helperIngredients = new();
    public SceneObject? sideReq;
    public float speed = 3f;
    public float timeVariance;
    public float distanceToDelivery;
    public float frameDistanceToDelivery;
    public float distanceToCandy;
    public float distanceToSideRequest;
    public float frameDistanceToSideRequest;
    public SceneObject? deliveryCandy;
    public SceneObject? deliverySideRequest;
    /// <summary>Floating text template that says a delivery was refused; none keeps the refusal silent on screen.</summary>
    public SceneObject? wrongOrderText;

    /// <summary>What a refused delivery floats over the customer.</summary>
    public const string WrongOrderMessage = "Wrong order!";

    /// <summary>Set when the scene data cannot give this customer an order; it leaves at once.</summary>
    bool cannotOrder;
    Vector3 barHomeLocalPosition;
    double createdAt;

    static Color CloseTint => KitchenInput.Highlight;

    protected override void Awake()
    {
        // A career level may make everyone more or less patient than they are.
        if (SettingsStore.GetString(Keys.GameMode) == Keys.Career && SettingsStore.GetInt(Keys.CareerPatience, 100) is int pct and not 100)
            customerPatience = customerPatience * Math.Clamp(pct, Scenes.LevelTables.MinPatience, Scenes.LevelTables.MaxPatience) / 100f;
        requestBubble?.SetActive(false);
        patienceBarFG?.SetActive(false);
        patienceBarBG?.SetActive(false);
        isCloseEnoughToDelivery = isCloseEnoughToCandy = isCloseEnoughToSideRequest = false;
        sideRequestIsFulfilled = mainOrderIsFulfilled = false;
        isOnSeat = false;
        isLeaving = false;
        moodIndex = 0;
        customerSideReq = -1;
        currentCustomerPatience = customerPatience;
        creationTime = Time.GameTime;
        createdAt = World.Current.GameTime;
        startingPosition = Object.Position;
        if (patienceBarFG != null) barHomeLocalPosition = patienceBarFG.LocalPosition;
        gameController = FindWithTag("GameController");
        deliveryPlate = FindWithTag("serverPlate");

        Init();
        if (!cannotOrder) StartRoutine(goToSeat());
    }

    protected override void Start()
    {
        if (!cannotOrder) return;
        // The seat is known only now; give it back so the next customer can take it.
        FreeSeat();
        Remove(Object);
    }

    /// <summary>Chooses the order and builds the request bubble.</summary>
    public void Init()
    {
        customerName = "Customer_" + Rand.Range(100, 10000).ToString(CultureInfo.InvariantCulture);
        Object.Name = customerName;

        if (customerNeeds == 0)
        {
            if (SettingsStore.GetString(Keys.GameMode) == Keys.Career)
            {
                int offered = SettingsStore.GetInt(Keys.AvailableProducts);
                if (offered <= 0)
                {
                    // Product keys beyond the count are an earlier level's leftovers; none of them is this level's.
                    Log.Write($"{customerName} cannot order: \"{Keys.AvailableProducts}\" is {offered.ToString(CultureInfo.InvariantCulture)}; the customer is skipped");
                    cannotOrder = true;
                    return;
                }
                int r = Rand.Range(0, offered);
                int stored = SettingsStore.GetInt(Keys.CareerProduct(r));
                customerNeeds = stored - 1;
                if (stored < 1 || stored > availableProducts.Length)
                {
                    Log.Write($"{customerName} cannot order career product {stored} ({Keys.CareerProduct(r)}): the scene has {availableProducts.Length} products; the customer is skipped");
                    cannotOrder = true;
                    return;
                }
            }
            else customerNeeds = Rand.Range(0, availableProducts.Length);
        }
        if (customerNeeds < 0 || customerNeeds >= availableProducts.Length)
        {
            Log.Write($"{customerName} cannot order product index {customerNeeds}: the scene has {availableProducts.Length} products; the customer is skipped");
            cannotOrder = true;
            return;
        }
        var product = availableProducts[customerNeeds];
        var record = product.GetComponent<ProductManager>();
        if (record == null)
        {
            Log.Write($"{customerName} cannot order {product.Name}: it has no product record; the customer is skipped");
            cannotOrder = true;
            return;
        }

        if (Rand.Value() > 0.3f)
        {
            if (availableSideReqs.Length > 0) customerSideReq = Rand.Range(0, availableSideReqs.Length);
            else Log.Write($"{customerName} would like a side request, but the scene offers none; skipping it");
        }

        Log.Write(customerName + " would like a " + product.Name + " and can wait for " +
                  customerPatience.ToString(CultureInfo.InvariantCulture) + " seconds");
        if (customerSideReq != -1)
            Log.Write(customerName + " also likes a " + availableSideReqs[customerSideReq].Name);

        var dummy = positionDummy.Position;
        productImage = Clone(product, dummy, MathUtil.Euler(90, 180, 0));
        productImage.Name = "customerNeeds";
        productImage.LocalScale = new Vector3(0.13f, 0.1f, 0.13f);
        productImage.SetParent(requestBubble);

        if (customerSideReq != -1)
        {
            sideReq = Clone(availableSideReqs[customerSideReq], dummy + new Vector3(0, -0.65f, 0), MathUtil.Euler(0, 180, 0));
            productImage.Position += new Vector3(0, 0.4f, 0);
            sideReq.LocalScale = new Vector3(0.7f, 0.7f, 0.001f);
            sideReq.SetParent(requestBubble);
            var mover = sideReq.GetComponent<SideRequestMover>();
            if (mover != null)
            {
                if (mover.beforeAfterMat != null && mover.beforeAfterMat.Length >= 2) mover.setMaterial(mover.beforeAfterMat[1]);
                mover.Enabled = false;
            }
        }

        productIngredients = record.totalIngredients;
        productIngredientsIDs = record.ingredientsIDs.Take(productIngredients).ToArray();
        if (productIngredientsIDs.Length < productIngredients)
        {
            Log.Write($"{customerName}: {product.Name} lists {productIngredientsIDs.Length} ingredients but claims {productIngredients}; using the listed ones");
            productIngredients = productIngredientsIDs.Length;
        }

        int icons = Math.Min(productIngredients, helperIngredientDummies.Length);
        if (icons < productIngredients)
            Log.Write($"{customerName}: {product.Name} has {productIngredients} ingredients but the bubble has {helperIngredientDummies.Length} icon places; showing {icons}");
        helperIngredients = new List<SceneObject>();
        for (int i = 0; i < icons; i++)
        {
            int id = productIngredientsIDs[i];
            if (id < 1 || id > availableIngredients.Length)
            {
                Log.Write($"{customerName}: ingredient id {id} of {product.Name} has no icon; skipping it");
                continue;
            }
            var icon = Clone(availableIngredients[id - 1], helperIngredientDummies[i].Position, MathUtil.Euler(90, 180, 0));
            icon.Tag = "ingIcon";
            icon.Name = "helperIngredient #" + i.ToString(CultureInfo.InvariantCulture);
            var pm = icon.GetComponent<ProductMover>();
            if (pm != null) pm.Enabled = false;
            icon.SetParent(requestBubble);
            if (!showProductIngredientHelpers)
            {
                var r = icon.GetComponent<Renderer>();
                if (r != null) r.Enabled = false;
            }
            helperIngredients.Add(icon);
        }
        // Toppings that take the shape of the base beneath them show it: the cream on this order's cake.
        BubbleIcon.LayAsOnPlate(helperIngredients);
    }

    IEnumerator goToSeat()
    {
        // A random shift of the bobbing phase, so customers walking in together do not rise and
        // fall in step.
        timeVariance = Rand.Value();
        while (!isOnSeat)
        {
            var p = Object.Position;
            p.X += Time.DeltaTime * speed;
            p.Y = startingPosition.Y - 0.25f + 0.125f * MathF.Sin(10f * (Time.GameTime + timeVariance));
            Object.Position = p;
            // Arrival is judged on X alone, walking towards larger X. At speed 3 a seat 6 units
            // away is reached in about 2 seconds, and the height stays wherever the bobbing left
            // it.
            if (p.X >= destination.X)
            {
                isOnSeat = true;
                patienceBarSliderFlag = true;
                requestBubble?.SetActive(true);
                patienceBarFG?.SetActive(true);
                patienceBarBG?.SetActive(true);
                if (MainGameController.Instance != null && MainGameController.Instance.handIndiCounter == 0) showHandIndi();
                yield break;
            }
            yield return null;
        }
    }

    protected override void Update()
    {
        if (cannotOrder) return;
        if (patienceBarSliderFlag) StartRoutine(patienceBar());
        // The mood turns to 1 at half patience, 15 of 30, and goes back to 0 after a refill. Once
        // the customer is leaving it is left alone, so the 2 set by settle and the 3 set by
        // OrderIsIncorrect stay visible.
        if (!isLeaving)
            moodIndex = currentCustomerPatience <= 0.5f * customerPatience ? 1 : 0;
        var body = Object.GetComponent<Renderer>();
        if (body != null && customerMoods != null && moodIndex >= 0 && moodIndex < customerMoods.Length)
            body.Material = customerMoods[moodIndex];
    }

    IEnumerator patienceBar()
    {
        patienceBarSliderFlag = false;
        while (currentCustomerPatience > 0)
        {
            // The patience assist makes everyone wait half as long again, from the moment it is on.
            float d = Time.DeltaTime * Time.TargetFrameRate / State.PlayerOptions.PatienceFactor;
            currentCustomerPatience -= 0.02f * d;
            if (patienceBarFG != null)
            {
                var s = patienceBarFG.LocalScale;
                patienceBarFG.LocalScale = new Vector3(s.X - 0.02f / customerPatience * d, s.Y, s.Z);
                patienceBarFG.Position -= new Vector3(0, 0.011f / customerPatience * d, 0);
            }
            yield return null;
        }
        var fg = patienceBarFG?.GetComponent<Renderer>();
        if (fg != null) fg.Enabled = false;
        patienceBarBG?.SetActive(false);
        // A served or refused customer's bar runs on while it walks off; only a waiting one is lost here.
        if (!isLeaving) ShiftTally.OutOfPatience();
        StartRoutine(leave());
    }

    // A delivery is noticed where the player lets go of it: anywhere on the customer's figure above the counter or
    // on the bubble, as drawn (the distances are still measured, for anyone who reads them).
    // Only a seated customer whose order is showing takes anything: one walking in, walking past or leaving
    // (paid, refused or out of patience) is never close enough, so the item goes to the one it was meant for.
    bool Waiting => isOnSeat && !isLeaving;
    /// <summary>
    /// A customer that has its plate and still waits for a side request takes no second plate, so
    /// such a plate is turned away by Accepts and not judged as a wrong order.
    /// </summary>
    bool TakesPlate => Waiting && !mainOrderIsFulfilled;
    bool TakesSideRequest => Waiting && customerSideReq != -1 && !sideRequestIsFulfilled;
    /// <summary>
    /// There is no limit on candy: a seated customer takes it before or after the plate, and as
    /// often as it is given.
    /// </summary>
    bool TakesCandy => Waiting;

    protected override void LateUpdate()
    {
        if (cannotOrder) return;
        var body = Object.GetComponent<Renderer>();

        if (PlateController.canDeliverOrder && SceneObject.Alive(deliveryPlate))
        {
            distanceToDelivery = Vector3.Distance(Object.Position, deliveryPlate!.Position);
            frameDistanceToDelivery = BubbleDistance(deliveryPlate);
            isCloseEnoughToDelivery = TakesPlate && PlateController.isCarried && KitchenInput.IsOver(deliveryPlate, Object);
            Tint(body, isCloseEnoughToDelivery);
        }

        if (CandyController.canDeliverCandy)
        {
            if (!SceneObject.Alive(deliveryCandy)) deliveryCandy = FindWithTag("deliveryCandy");
            if (deliveryCandy != null)
            {
                distanceToCandy = Vector3.Distance(Object.Position, deliveryCandy.Position);
                isCloseEnoughToCandy = TakesCandy && KitchenInput.IsOver(deliveryCandy, Object);
                Tint(body, isCloseEnoughToCandy);
            }
        }

        if (SideRequestsController.canDeliverSideRequest && customerSideReq != -1)
        {
            // A coffee let go away from everyone goes back onto the machine and lives on under another tag;
            // whatever is carried now is then a different object.
            if (!SceneObject.Alive(deliverySideRequest) || !deliverySideRequest!.CompareTag("deliverySideRequest"))
                deliverySideRequest = FindWithTag("deliverySideRequest");
            if (deliverySideRequest != null)
            {
                distanceToSideRequest = Vector3.Distance(Object.Position, deliverySideRequest.Position);
                frameDistanceToSideRequest = BubbleDistance(deliverySideRequest);
                isCloseEnoughToSideRequest = TakesSideRequest && KitchenInput.IsOver(deliverySideRequest, Object);
                Tint(body, isCloseEnoughToSideRequest);
            }
        }

        if (sideRequestIsFulfilled && mainOrderIsFulfilled && !isLeaving) settle();
    }

    /// <summary>Distance from the bubble to an item; a hidden bubble (walking in, or gone) is no target.</summary>
    float BubbleDistance(SceneObject item) =>
        requestBubble != null && requestBubble.ActiveInHierarchy ? Vector3.Distance(requestBubble.Position, item.Position) : float.MaxValue;

    static void Tint(Renderer? body, bool close)
    {
        if (body != null) body.Material.Color = close ? CloseTint : Color.White;
    }

    public void showHandIndi()
    {
        int food = Kitchens.StoredFoodType(0);
        if (!Tutorial.KeyAbsent(food)) return;
        // A kitchen without a seated log line writes nothing, but the tutorial still moves to its
        // next step.
        if (KitchenRules.ByCode(food).Tutorial.SeatedLog is { } line)
            Log.Write(line + (MainGameController.Instance?.handIndiCounter ?? 0).ToString(CultureInfo.InvariantCulture));
        Tutorial.NextStep(food);
    }

    /// <summary>Patience back to full, and the bar with it.</summary>
    public void fillCustomerPatience()
    {
        currentCustomerPatience = customerPatience;
        if (patienceBarFG == null) return;
        var s = patienceBarFG.LocalScale;
        // A full bar has an X scale of 1, which matches the total that patienceBar takes off over
        // a full patience.
        patienceBarFG.LocalScale = new Vector3(1f, s.Y, s.Z);
        // The bar drifts down as it shrinks; put it back where a full bar sits.
        patienceBarFG.LocalPosition = barHomeLocalPosition;
    }

    public IEnumerator leave()
    {
        // Several paths can start this routine for the same customer, such as a payment followed
        // by the patience bar running out. The first one wins and the others stop here.
        if (isLeaving) yield break;
        isLeaving = true;
        // LateUpdate cannot raise these again, since Waiting is false from now on.
        isCloseEnoughToDelivery = isCloseEnoughToCandy = isCloseEnoughToSideRequest = false;
        if (patienceBarBG != null) StartRoutine(animate(0, patienceBarBG, 0.3f, 0.01f));
        yield return new WaitSeconds(0.3f);
        if (requestBubble != null) StartRoutine(animate(0, requestBubble, 0.6f, 0.6f));
        // Together with the wait above this gives 0.7 seconds for the bar and bubble to close
        // before the customer starts walking.
        yield return new WaitSeconds(0.4f);
        while (Object.Position.X < 10f)
        {
            var p = Object.Position;
            p.X += Time.DeltaTime * speed;
            p.Y = startingPosition.Y - 0.25f + 0.125f * MathF.Sin(10f * Time.GameTime);
            Object.Position = p;
            if (p.X >= 10f)
            {
                // The seat is given back at the exit, not when the customer gets up, so it counts
                // as taken during the whole walk off.
                FreeSeat();
                Remove(Object);
                yield break;
            }
            yield return null;
        }
    }

    void FreeSeat()
    {
        // A missing game controller or a seat number outside the array makes this do nothing, so
        // it can run while the scene is being taken apart.
        var gc = SceneObject.Alive(gameController) ? gameController!.GetComponent<MainGameController>() : null;
        if (gc != null && mySeat >= 0 && mySeat < gc.availableSeatForCustomers.Length)
            gc.availableSeatForCustomers[mySeat] = true;
    }

    /// <summary>
    /// Scales X from _in to _out in about 0.1 seconds, then closes the object to 0.01 in about 0.5
    /// seconds and deactivates it. The bubble, called with 0.6 and 0.6, holds its width first and
    /// then closes. The bar background, called with 0.3 and 0.01, is already closed after the first
    /// part, so the second just deactivates it.
    /// </summary>
    public IEnumerator animate(float _time, SceneObject _go, float _in, float _out)
    {
        float t = 0;
        do
        {
            t += 10f * Time.DeltaTime;
            SetScaleX(_go, MathUtil.SmoothStep(_in, _out, t));
            yield return null;
        } while (t <= 1f);

        if (_go.LocalScale.X >= _out)
        {
            float r = 0;
            while (r <= 1f)
            {
                r += 2f * Time.DeltaTime;
                SetScaleX(_go, MathUtil.SmoothStep(_out, 0.01f, r));
                if (_go.LocalScale.X <= 0.01f) _go.SetActive(false);
                yield return null;
            }
        }
    }

    static void SetScaleX(SceneObject o, float x)
    {
        var s = o.LocalScale;
        o.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    public void playSfx(SoundClip? clip) => KitchenInput.PlayOnce(Object, clip);

    // ---------------------------------------------------------------- deliveries and payment

    /// <summary>The plate delivers its ids in landing order; read during the call only.</summary>
    public void receiveOrder(List<int> _getOrder)
    {
        if (!Accepts(TakesPlate, "a plate")) return;
        // Comparing the lengths first keeps the loop inside both lists. The order counts too: for
        // a recipe of 3, 1, 2 a plate with 1, 3, 2 is refused.
        bool correct = _getOrder.Count == productIngredientsIDs.Length;
        for (int i = 0; correct && i < _getOrder.Count; i++)
            correct = _getOrder[i] == productIngredientsIDs[i];
        if (correct) orderIsCorrect();
        else OrderIsIncorrect();
    }

    public void orderIsCorrect()
    {
        Log.Write("Order is correct.");
        var kitchen = Kitchens.ByCode(Kitchens.StoredFoodType(0));
        if (kitchen != null && !SettingsStore.HasKey(kitchen.TutorialKey))
        {
            Tutorial.Hide();
            LevelSaves.SetInt(kitchen.TutorialKey, 1);
        }
        if (customerSideReq == -1) { settle(); return; }

        SetRenderer(productImage, false);
        foreach (var icon in helperIngredients) SetRenderer(icon, false);
        mainOrderIsFulfilled = true;
        isCloseEnoughToDelivery = false;
        // The item that completes the order is paid for at the end of this frame: the till must ring then, and
        // it would not while a thank-you still sounds.
        if (!sideRequestIsFulfilled) playSfx(receivedSomethingGoodSfx);
    }

    static void SetRenderer(SceneObject? o, bool on)
    {
        var r = o?.GetComponent<Renderer>();
        if (r != null) r.Enabled = on;
    }

    public void OrderIsIncorrect()
    {
        Log.Write("Order is not correct.");
        // The tally is told what the order would have paid at this moment; the takings are not
        // touched.
        ShiftTally.WrongOrder(PaymentNow(out _));
        moodIndex = 3;
        playSfx(orderIsNotOkSfx);
        SayWrongOrder();
        // The whole order is lost here, even when a wrong side request follows a plate that was
        // already accepted.
        StartRoutine(leave());
    }

    /// <summary>Floats the refusal over the customer's head, as a payment floats its amount.</summary>
    void SayWrongOrder()
    {
        if (wrongOrderText == null) return;
        var text = Clone(wrongOrderText, Object.Position + new Vector3(0, 1.3f, -0.8f), Quaternion.Identity);
        var tmc = text.GetComponent<TextMeshController>();
        if (tmc != null) tmc.myText = Tr.T(WrongOrderMessage);
    }

    public void receiveSideRequest(int _ID)
    {
        if (!Accepts(TakesSideRequest, "a side request")) return;
        Log.Write(Object.Name + " received a side-request, ID: " + (_ID - 1).ToString(CultureInfo.InvariantCulture) +
                  " - Original request ID was: " + customerSideReq.ToString(CultureInfo.InvariantCulture));
        if (_ID == customerSideReq + 1)
        {
            SetRenderer(sideReq, false);
            if (!mainOrderIsFulfilled) playSfx(receivedSomethingGoodSfx);
            sideRequestIsFulfilled = true;
            isCloseEnoughToSideRequest = false;
        }
        else OrderIsIncorrect();
    }

    public void receiveCandy()
    {
        if (!Accepts(TakesCandy, "a candy")) return;
        Log.Write(Object.Name + " received a candy!");
        playSfx(receivedSomethingGoodSfx);
        fillCustomerPatience();
    }

    /// <summary>True when the customer takes this item now; otherwise says so, and the item is not received.</summary>
    bool Accepts(bool takes, string what)
    {
        if (!takes) Log.Write($"{Object.Name} is not waiting for {what}; not received");
        return takes;
    }

    /// <summary>What the order pays if it is settled now: price, time bonus and upgrade bonuses.</summary>
    int PaymentNow(out double waited)
    {
        // Waited time comes from summed frame times; trim float noise so a wait of 12.5 s rounds as 12.5.
        waited = Math.Round(World.Current.GameTime - createdAt, 4);
        int b = (int)Math.Round(customerPatience - waited, MidpointRounding.ToEven);
        int u = ShopUpgrades.BonusOfBought();
        int price = availableProducts[customerNeeds].GetComponent<ProductManager>()?.price ?? 0;
        // A long wait (candy keeps a customer for ever) can make the bonus outweigh the price; a correct
        // order still never costs the player money.
        return Math.Max(0, u + b + price);
    }

    /// <summary>Pays price, time bonus and upgrade bonuses into the takings, floats the amount and leaves.</summary>
    public void settle()
    {
        // Set before leave starts, because Update stops choosing the mood then. Each call pays
        // again, so callers must first make sure the customer is not leaving, as receiveOrder and
        // LateUpdate do.
        moodIndex = 2;
        int p = PaymentNow(out var waited);
        MainGameController.totalMoneyMade += p;
        ShiftTally.CustomerServed(waited);

        // The money is already booked by now; without a text template the payment still counts and
        // merely shows no floating amount.
        if (money3dText != null)
        {
            var text = Clone(money3dText, Object.Position + new Vector3(0, 0, -0.8f), Quaternion.Identity);
            Log.Write("FinalMoney: " + p.ToString(CultureInfo.InvariantCulture));
            var tmc = text.GetComponent<TextMeshController>();
            if (tmc != null) tmc.myText = "$" + p.ToString(CultureInfo.InvariantCulture);
        }
        else Log.Write("FinalMoney: " + p.ToString(CultureInfo.InvariantCulture));
        playSfx(orderIsOkSfx);
        StartRoutine(leave());
    }
}
