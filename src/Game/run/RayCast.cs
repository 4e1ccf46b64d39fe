using System.Collections;
using System.Numerics;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Moto.Game.Bike;
using Moto.Game.Foundation;

namespace Moto.Game.Run;

/// <summary>
/// The player guard: keeps the level's checkpoints in order with only the next one shown, watches
/// the ground under the bike (a hazard costs a heart and puts the player back on the last
/// checkpoint), owns the reset button and completes the level at the finish.
/// </summary>
public sealed class RayCast : Component
{
    public const int MaxHearts = 3;
    /// <summary>Seconds over a hazard surface before the bike drops in.</summary>
    public const float HazardGraceSeconds = 0.1f;
    public const float DropReturnSeconds = 2f;
    public const float ResetLockSeconds = 2f;

    private static SceneInstance<RayCast> _instance;

    /// <summary>Length of the ground ray.</summary>
    public float Range = 2f;
    public UiButton? ResetBtn;
    /// <summary>Checkpoint effect; its object also carries the checkpoint sound.</summary>
    public ParticleEffect? Fx;
    /// <summary>Shown while the bike is in a hazard.</summary>
    public SceneObject? Fire;
    public SceneObject? StartPoint;
    public SceneObject? FinalPoint;
    public SceneObject? Cp_Container;
    public SceneObject[] Cp = [];
    /// <summary>Checkpoints passed; Cp[CP_Num] is the next one.</summary>
    public int CP_Num;
    public SceneObject? LastCP;
    public BikeControl Control = null!;
    public BikeAnimation? bikeAnimation;
    /// <summary>Seconds the ray has seen a hazard without seeing ground since.</summary>
    public float ResetTimer;
    /// <summary>The ray sees a hazard surface.</summary>
    public bool resetRequest;
    public bool RaceStarted;
    /// <summary>The finish line has been crossed.</summary>
    public bool Finished { get; private set; }
    /// <summary>A drop is in progress.</summary>
    public bool once;
    public int HealthCounter = MaxHearts;
    public UiImage[] Hearts = [];
    public Collider? WaterLayerCol;
    public AudioSource? DropIntoWater;

    // Where the level run placed the player: the restore target until a checkpoint is passed.
    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;
    // A drop is waiting for its return. Making the player inactive (pause, reset) ends the waiting
    // routine; the return must still happen, or the hazard would stay open and no drop count again.
    private bool _returnPending;

    public static RayCast? instance => _instance.Value;

    protected override void OnStart()
    {
        _instance.Set(this);
        if (Control == null)
        {
            Control = GetComponent<BikeControl>()!;
            if (Control == null)
            {
                Log.Error($"RayCast on '{Object.Name}' has no bike controller; the guard is off");
                Enabled = false;
                return;
            }
        }
        int count = Cp_Container?.Transform.ChildCount ?? 0;
        Cp = new SceneObject[count];
        for (int i = 0; i < count; i++) Cp[i] = Cp_Container!.Transform.GetChild(i).Object;
        foreach (var cp in Cp) cp.SetActive(false);
        if (CP_Num < Cp.Length) Cp[CP_Num].SetActive(true);
        else if (Cp.Length == 0)
        {
            // Nothing to pass: the finish is open from the start, or the level could never end.
            Log.Warning($"RayCast on '{Object.Name}': the level has no checkpoints; the finish is shown at once");
            FinalPoint?.SetActive(true);
        }
        var run = gameManager.instance;
        if (run != null && run.ControlHuds.Length > 0) run.ControlHuds[0].Enabled = false;
        bikeAnimation = GetComponentInChildren<BikeAnimation>(true);
        _startPosition = Transform.Position;
        _startRotation = Transform.Rotation;
        Publish();
    }

    protected override void OnEnabled()
    {
        // Back from a pause in the middle of a drop: wait the return out again.
        if (_returnPending) StartRoutine(WaitForResetBool(DropReturnSeconds));
    }

    protected override void OnPhysicsStep()
    {
        if (ResetBtn != null) ResetBtn.Interactable = Control.grounded;
        // Past the finish the level is won: a bike coasting on behind the complete dialog must not
        // lose hearts, be put back and given its controls again, or open the revive offer over it.
        if (!RaceStarted || Finished) return;
        var down = Transform.TransformDirection(-Vector3.UnitY);
        if (!Physics.Raycast(Transform.Position, down, out var hit, Range)) return;
        if (hit.Object.Layer == Layers.Ground)
        {
            resetRequest = false;
            ResetTimer = 0f;
            Control.Enabled = true;
            return;
        }
        ResetTimer += GameTime.DeltaTime;
        resetRequest = true;
        if (ResetTimer > HazardGraceSeconds && !once) DropIn(hit.Collider);
    }

    private void DropIn(Collider surface)
    {
        Control.Enabled = false;
        Fire?.SetActive(true);
        // Let the bike sink through the surface.
        WaterLayerCol = surface;
        surface.Enabled = false;
        gameManager.instance?.hud?.SetActive(false);
        DropIntoWater?.Play();
        if (HealthCounter >= 2)
        {
            HealthCounter -= 1;
            if (HealthCounter < Hearts.Length) Hearts[HealthCounter].Enabled = false;
            Control.activeControl = false;
            once = true;
            bikeAnimation?.OnPlayerLava();
            StartRoutine(WaitForResetBool(DropReturnSeconds));
        }
        else if (HealthCounter == 1)
        {
            // The last heart is not taken: the revive offer refills all three.
            once = true;
            bikeAnimation?.OnPlayerLava();
            gameManager.instance?.OnRevivePopup();
        }
        Publish();
    }

    /// <summary>The return after a hazard drop.</summary>
    public IEnumerator WaitForResetBool(float time)
    {
        _returnPending = true;
        yield return Wait.Seconds(time);
        _returnPending = false;
        Fire?.SetActive(false);
        CloseHazard();
        // Restart the bike; this also ends this routine once the current step is through.
        Control.Object.SetActive(false);
        Control.Object.SetActive(true);
        PlaceOnLastCheckpoint();
        bikeAnimation?.OnPlayerRevive();
        Control.activeControl = true;
        once = false;
    }

    // The HUD back and the surface the bike sank through solid again.
    private void CloseHazard()
    {
        gameManager.instance?.hud?.SetActive(true);
        if (WaterLayerCol != null) WaterLayerCol.Enabled = true;
    }

    /// <summary>Three hearts again, back on the last checkpoint (the revive reward).</summary>
    public void HealthReset()
    {
        HealthCounter = MaxHearts;
        once = false;
        foreach (var heart in Hearts) heart.Enabled = true;
        // The last drop's surface was left open for the bike to sink; close it for the rest of the run.
        if (WaterLayerCol != null) WaterLayerCol.Enabled = true;
        PlaceOnLastCheckpoint();
        Fire?.SetActive(false);
        Control.activeControl = true;
        Publish();
    }

    /// <summary>The reset button: back to the last checkpoint.</summary>
    public void ResetOnLastCP()
    {
        // The restart ends a drop's return routine; the reset finishes that drop itself.
        bool dropping = _returnPending;
        _returnPending = false;
        Object.SetActive(false);
        Object.SetActive(true);
        PlaceOnLastCheckpoint();
        Fire?.SetActive(false);
        Control.activeControl = true;
        if (dropping)
        {
            CloseHazard();
            bikeAnimation?.OnPlayerRevive();
            once = false;
        }
        StartRoutine(ResetCheck());
    }

    public IEnumerator ResetCheck()
    {
        if (ResetBtn != null) ResetBtn.Interactable = false;
        yield return Wait.Seconds(ResetLockSeconds);
        if (ResetBtn != null) ResetBtn.Interactable = true;
    }

    // Before the first checkpoint there is no "last" one; the level's start pose stands in for it.
    private void PlaceOnLastCheckpoint()
    {
        Vector3 position = _startPosition;
        Quaternion rotation = _startRotation;
        if (CP_Num > 0 && CP_Num <= Cp.Length)
        {
            var cp = Cp[CP_Num - 1].Transform;
            position = cp.Position;
            rotation = cp.Rotation;
        }
        Transform.SetPositionAndRotation(position, rotation);
        var body = GetComponent<RigidBody>();
        if (body != null && !body.IsKinematic)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    protected override void OnTriggerEnter(IContactCollider other)
    {
        var entered = other.Object;
        if (entered.CompareTag(Tags.CheckPoint) && CP_Num < Cp.Length) PassCheckpoint(other);
        if (entered.CompareTag(Tags.Finish)) CrossFinish(entered);
    }

    private void PassCheckpoint(IContactCollider other)
    {
        LastCP = other.Object;
        CP_Num += 1;
        if (other is Collider collider) collider.Enabled = false;
        other.Object.SetActive(false);
        if (CP_Num == 2) StartPoint?.SetActive(false);
        if (CP_Num == Cp.Length)
        {
            FinalPoint?.SetActive(true);
            StartPoint?.SetActive(false);
            gameManager.instance?.LastCPSFX?.Play();
            Log.Info("Level Complete");
        }
        else
        {
            Cp[CP_Num].SetActive(true);
        }
        Fx?.Play();
        Fx?.GetComponent<AudioSource>()?.Play();
        Publish();
    }

    private void CrossFinish(SceneObject finish)
    {
        Finished = true;
        GameTime.Scale = 0.25f;
        if (finish.Transform.ChildCount > 0) finish.Transform.GetChild(0).Object.SetActive(true);
        gameManager.instance?.OnLevelComplete();
        Control.activeControl = false;
        Control.brake = true;
    }

    private void Publish()
    {
        Probes.Set("run.hearts", HealthCounter);
        Probes.Set("run.checkpoints", CP_Num);
        Probes.Set("run.checkpointsTotal", Cp.Length);
    }
}
