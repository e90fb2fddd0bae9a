using System.Globalization;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Level;

namespace Plateful.Game.Kitchen;

/// <summary>The trash bin: opens its lid while the plate or a carried burnt ingredient is close enough.</summary>
public class TrashBinController : Script
{
    public SoundClip deleteSfx;
    public SceneObject? deliveryPlate;
    /// <summary>Lid looks: 0 closed, 1 open.</summary>
    public Texture[] state = Array.Empty<Texture>();
    public bool isCloseEnoughToTrashbin;
    public float myDistance;

    protected override void Awake()
    {
        deliveryPlate = FindWithTag("serverPlate");
        isCloseEnoughToTrashbin = false;
        ShowLid(0);
    }

    protected override void Update()
    {
        if (PlateController.canDeliverOrder) checkDistanceToDelivery();
    }

    public void checkDistanceToDelivery()
    {
        if (!SceneObject.Alive(deliveryPlate)) return;
        myDistance = KitchenInput.Distance(Object, deliveryPlate!);
        // Only a carried plate goes in, and only when it is let go over the bin as drawn.
        isCloseEnoughToTrashbin = PlateController.isCarried && KitchenInput.IsOver(deliveryPlate!, Object);
        ShowLid(isCloseEnoughToTrashbin ? 1 : 0);
    }

    public void updateDoorState(int _state) => ShowLid(_state == 1 ? 1 : 0);

    void ShowLid(int look)
    {
        var r = Object.GetComponent<Renderer>();
        if (r != null && look < state.Length) r.Material.MainTexture = state[look];
    }

    public void playSfx(SoundClip? _sfx) => KitchenInput.PlayOnce(Object, _sfx);

    /// <summary>Whatever goes in costs the trash loss, floated as "- $" and the amount just in front of the bin.</summary>
    public void chargeTrashLoss(SceneObject? moneyText)
    {
        MainGameController.totalMoneyMade -= MainGameController.globalTrashLoss;
        ShiftTally.TrashedFor(MainGameController.globalTrashLoss);
        if (moneyText == null) return;
        var at = Object.Position;
        var text = Clone(moneyText, new Vector3(at.X, at.Y, at.Z - 0.8f), Quaternion.Identity);
        var tmc = text.GetComponent<TextMeshController>();
        if (tmc != null) tmc.myText = "- $" + MainGameController.globalTrashLoss.ToString(CultureInfo.InvariantCulture);
    }
}
