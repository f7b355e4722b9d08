using Noctaris.Core;

namespace Noctaris.Stages;

using Noctaris.Play;

/// <summary>
/// The cargo crate's drop-off point: open while the cargo promotion runs, it takes the crate once it lies
/// within reach, then closes. Without the promotion, or without a crate in the scene, it stays closed.
/// </summary>
public class PowerStation_Cargo : Behaviour
{
    /// <summary>The reach; squared in place when the point is created.</summary>
    [Setting] public float PickupRange = 3f;
    [Setting] public GameObject? EnabledModel;
    [Setting] public GameObject? DisabledModel;
    [Setting] public Cargo? _Cargo;

    public Vector3 Position => Transform.Position;

    protected override void OnCreate()
    {
        PickupRange *= PickupRange;
    }

    protected override void OnStart()
    {
        if (!Exists(_Cargo)) _Cargo = GameObject.FindFirstOfType<Cargo>();
        bool offer = RunRecord.IsCargoAvailable(GameSettings.m_nSelectedStage) && Exists(_Cargo);
        if (Exists(EnabledModel)) EnabledModel.SetActive(offer);
        if (Exists(DisabledModel)) DisabledModel.SetActive(!offer);
        if (!offer) Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (!Exists(_Cargo))
        {
            Disable();
            return;
        }
        if (Vector3.DistanceSquared(GameCamera.GetMainPlanePosition(Position), _Cargo!.Position) < PickupRange) Collect();
    }

    public void Collect()
    {
        if (Exists(_Cargo)) _Cargo!.Collect(this);
        Disable();
    }

    public void Disable()
    {
        if (Exists(EnabledModel)) EnabledModel.SetActive(false);
        if (Exists(DisabledModel)) DisabledModel.SetActive(true);
        Enabled = false;
    }
}
