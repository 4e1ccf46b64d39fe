using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using Moto.Engine.UserInput;

namespace Moto.Game.Actors;

// Cameras for looking round a scene while developing it. They run on real time, so they keep
// working while the game is paused; mouse buttons: 0 left, 1 right, 2 middle.

/// <summary>Shared steps of the viewing cameras: keyboard movement and mouse look.</summary>
internal static class Viewing
{
    public static Vector3 MoveKeys()
    {
        var move = Vector3.Zero;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) move.Z += 1f;
        if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) move.Z -= 1f;
        if (Input.GetKey(Key.D) || Input.GetKey(Key.Right)) move.X += 1f;
        if (Input.GetKey(Key.A) || Input.GetKey(Key.Left)) move.X -= 1f;
        if (Input.GetKey(Key.E) || Input.GetKey(Key.PageUp)) move.Y += 1f;
        if (Input.GetKey(Key.Q) || Input.GetKey(Key.PageDown)) move.Y -= 1f;
        return move;
    }

    public static bool Fast => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);

    public static void Look(Transform t, float sensitivity)
    {
        var e = Rotation.ToEuler(t.Rotation);
        float pitch = Math.Clamp(Mathx.DeltaAngle(0f, e.X) - Input.GetAxis("Mouse Y") * sensitivity, -89f, 89f);
        t.Rotation = Rotation.Euler(pitch, e.Y + Input.GetAxis("Mouse X") * sensitivity, 0f);
    }

    public static void Fly(Transform t, Vector3 local, float speed)
    {
        if (local == Vector3.Zero) return;
        t.Position += Vector3.Transform(local, t.Rotation) * (speed * GameTime.RealDeltaTime);
    }
}

/// <summary>A free-flying camera: movement keys, look while the right button is held, zoom with the wheel.</summary>
public sealed class FreeCam : Component
{
    public float movementSpeed = 10f;
    public float fastMovementSpeed = 100f;
    public float freeLookSensitivity = 3f;
    public float zoomSensitivity = 10f;
    public float fastZoomSensitivity = 50f;

    protected override void OnLateFrame()
    {
        bool fast = Viewing.Fast;
        Viewing.Fly(Transform, Viewing.MoveKeys(), fast ? fastMovementSpeed : movementSpeed);
        if (Input.GetPointer(1)) Viewing.Look(Transform, freeLookSensitivity);
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0f) Transform.Position += Transform.Forward * (wheel * (fast ? fastZoomSensitivity : zoomSensitivity));
    }
}

/// <summary>A second free-flying camera: looks with the pointer (or only while the right button is held), sprints with Shift.</summary>
public sealed class FreeCamera : Component
{
    public bool enableInputCapture = true;
    public bool holdRightMouseCapture;
    public float lookSpeed = 5f;
    public float moveSpeed = 5f;
    public float sprintSpeed = 50f;

    protected override void OnLateFrame()
    {
        if (enableInputCapture && (!holdRightMouseCapture || Input.GetPointer(1))) Viewing.Look(Transform, lookSpeed * 0.5f);
        Viewing.Fly(Transform, Viewing.MoveKeys(), Viewing.Fast ? sprintSpeed : moveSpeed);
    }
}

/// <summary>Orbits, pans and zooms round a pivot with the mouse; a double click or the reset key brings back the start.</summary>
public sealed class SuperCamera : Component
{
    public Transform? pivot;
    public Key resetShortcut = Key.Space;
    public float rotationSensibility = 10f;
    public float translationSensibility = 10f;
    public float wheelSensibility = 10f;
    public float zoomMax = 2f;
    public float zoomMin = 20f;
    public float delayDoubleClic = 0.2f;
    public bool invertX, invertY;

    private Vector3 _focus;
    private float _yaw, _pitch = 20f, _distance = 8f;
    private (Vector3 Focus, float Yaw, float Pitch, float Distance) _start;
    private float _lastClick = float.NegativeInfinity;

    protected override void OnStart()
    {
        _focus = pivot?.Position ?? Transform.Position + Transform.Forward * _distance;
        var e = Rotation.ToEuler(Transform.Rotation);
        _yaw = e.Y;
        _pitch = Mathx.DeltaAngle(0f, e.X);
        _distance = Math.Clamp(Vector3.Distance(Transform.Position, _focus), zoomMax, zoomMin);
        _start = (_focus, _yaw, _pitch, _distance);
    }

    protected override void OnLateFrame()
    {
        if (Input.GetPointerDown(0))
        {
            if (GameTime.RealTime - _lastClick <= delayDoubleClic) Reset();
            _lastClick = GameTime.RealTime;
        }
        if (Input.GetKeyDown(resetShortcut)) Reset();
        float dx = Input.GetAxis("Mouse X") * (invertX ? -1f : 1f), dy = Input.GetAxis("Mouse Y") * (invertY ? -1f : 1f);
        var turn = Rotation.Euler(_pitch, _yaw, 0f);
        if (Input.GetPointer(0))
        {
            _yaw += dx * rotationSensibility * 0.2f;
            _pitch = Math.Clamp(_pitch - dy * rotationSensibility * 0.2f, -89f, 89f);
        }
        else if (Input.GetPointer(1) || Input.GetPointer(2))
        {
            _focus -= Vector3.Transform(new Vector3(dx, dy, 0f), turn) * (translationSensibility * 0.01f * _distance * 0.1f);
        }
        _distance = Math.Clamp(_distance - Input.GetAxis("Mouse ScrollWheel") * wheelSensibility * 0.1f, zoomMax, zoomMin);
        turn = Rotation.Euler(_pitch, _yaw, 0f);
        Transform.SetPositionAndRotation(_focus - Vector3.Transform(Vector3.UnitZ, turn) * _distance, turn);
    }

    private void Reset() => (_focus, _yaw, _pitch, _distance) = _start;
}

/// <summary>An orbit camera round a target: the pointer turns it once orbiting is switched on, otherwise it circles slowly.</summary>
public sealed class RG_RotateAround : Component
{
    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float rotationSpeed;

    private float _x, _y;
    private bool _orbiting;

    protected override void OnStart()
    {
        var e = Rotation.ToEuler(Transform.Rotation);
        _x = e.Y;
        _y = Mathx.DeltaAngle(0f, e.X);
    }

    /// <summary>Hands the orbit to the player's pointer.</summary>
    public void StartCounting() => _orbiting = true;

    protected override void OnLateFrame()
    {
        if (target == null) return;
        if (_orbiting)
        {
            _x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
            _y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
        }
        else
        {
            _x += rotationSpeed * GameTime.DeltaTime * xSpeed * 0.02f;
        }
        _y = Math.Clamp(_y, yMinLimit, yMaxLimit);
        var turn = Rotation.Euler(_y, _x, 0f);
        Transform.SetPositionAndRotation(target.Position - Vector3.Transform(Vector3.UnitZ, turn) * distance, turn);
    }
}

/// <summary>
/// A development key (F6) that cycles through the viewing cameras laid over the scene's own view:
/// off, free, free with the pointer, orbit round the player, off. Each starts from the view it covers.
/// </summary>
public sealed class ViewingCameraSwitch : Component
{
    public const Key SwitchKey = Key.F6;

    public Camera?[] Cameras = [];
    public int Current = -1;

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(SwitchKey) || Cameras.Length == 0) return;
        if (Current >= 0) Cameras[Current]?.Object.SetActive(false);
        Current = Current + 1 >= Cameras.Length ? -1 : Current + 1;
        if (Current < 0 || Cameras[Current] is not { } next) return;
        if (Camera.Main is { } view) next.Transform.SetPositionAndRotation(view.Transform.Position, view.Transform.Rotation);
        next.Object.SetActive(true);
    }
}
