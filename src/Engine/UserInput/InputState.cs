/*
 * Turns a source's raw device readings into the per-frame state the game queries. Update first
 * moves the current key, pointer and jump states into their "before" copies, then polls the
 * source, so a press or release shows as a difference between the two for one frame. It then hides
 * the back key if a layer claims it and derives the axes from keys, stick and d-pad. The getters
 * only read what the last Update stored.
 */
using System.Numerics;
using Moto.Engine.Maths;

namespace Moto.Engine.UserInput;

/// <summary>The input of one world, sampled once per frame from its source; <see cref="Input"/> reads it.</summary>
internal sealed class InputState
{
    /// <summary>
    /// Sizes arrays indexed by the key's numeric value, so the Key values must run from 0 without
    /// gaps or duplicates.
    /// </summary>
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _keyNow = new bool[KeyCount];
    private readonly bool[] _keyBefore = new bool[KeyCount];
    private readonly bool[] _pointerNow = new bool[3];
    private readonly bool[] _pointerBefore = new bool[3];
    private bool _jumpNow, _jumpBefore;
    private float _horizontal, _vertical, _horizontalRaw, _verticalRaw;
    private Vector2 _pointer, _pointerDelta;
    private float _scroll;
    private bool _hasPointer;

    public IInputSource Source { get; set; } = new VirtualInput();

    /// <summary>A layer above the game (a full-screen ad) is up and takes the back key: the game does not see
    /// the press, nor the key while that press is held after the layer has gone.</summary>
    public Func<bool>? BackTaken { get; set; }
    private bool _backRaw, _backRawBefore, _backHeldByLayer;

    /// <summary>The back key went down this frame, whoever takes it.</summary>
    public bool BackPressedForLayer => _backRaw && !_backRawBefore;

    /// <summary>Loop step 1: sample the source.</summary>
    public void Update(float realDelta)
    {
        var s = Source;
        Array.Copy(_keyNow, _keyBefore, _keyNow.Length);
        for (int i = 1; i < _keyNow.Length; i++) _keyNow[i] = s.IsKeyDown((Key)i);
        Array.Copy(_pointerNow, _pointerBefore, 3);
        for (int i = 0; i < 3; i++) _pointerNow[i] = s.IsPointerDown(i);
        _jumpBefore = _jumpNow;
        _jumpNow = _keyNow[(int)Key.Space] || s.IsPadButtonDown(PadButton.South);
        // The pad's east button is the device back key.
        _keyNow[(int)Key.Back] |= s.IsPadButtonDown(PadButton.East);
        _backRawBefore = _backRaw;
        _backRaw = _keyNow[(int)Key.Back];
        // Latches while the key stays down: once the layer has claimed a press, BackTaken isn't
        // asked again and the key stays hidden until release. Raw state is kept apart so the layer
        // can still see the press.
        _backHeldByLayer = _backRaw && (_backHeldByLayer || BackTaken?.Invoke() == true);
        if (_backHeldByLayer) _keyNow[(int)Key.Back] = false;

        Vector2 p = s.PointerPosition;
        // The first sample, also after Clear, has no previous position, so it reports no movement
        // instead of a jump.
        _pointerDelta = _hasPointer ? p - _pointer : Vector2.Zero;
        _pointer = p;
        _hasPointer = true;
        _scroll = s.ScrollDelta;

        float kx = (_keyNow[(int)Key.Right] || _keyNow[(int)Key.D] ? 1f : 0f) - (_keyNow[(int)Key.Left] || _keyNow[(int)Key.A] ? 1f : 0f);
        float ky = (_keyNow[(int)Key.Up] || _keyNow[(int)Key.W] ? 1f : 0f) - (_keyNow[(int)Key.Down] || _keyNow[(int)Key.S] ? 1f : 0f);
        float sx = Deadzone(s.PadAxis(PadAxis.LeftX));
        // Negated because the source gives −1 for up, while the vertical axis is positive for up.
        float sy = Deadzone(-s.PadAxis(PadAxis.LeftY));
        if (sx == 0f) sx = (s.IsPadButtonDown(PadButton.DpadRight) ? 1f : 0f) - (s.IsPadButtonDown(PadButton.DpadLeft) ? 1f : 0f);
        if (sy == 0f) sy = (s.IsPadButtonDown(PadButton.DpadUp) ? 1f : 0f) - (s.IsPadButtonDown(PadButton.DpadDown) ? 1f : 0f);
        _horizontalRaw = kx != 0f ? kx : sx;
        _verticalRaw = ky != 0f ? ky : sy;
        // Keys win over the pad and ease in; a stick or d-pad value applies at once, so 0.8 reads
        // as 0.8 that frame. With neither, the axis eases back to 0.
        _horizontal = kx != 0f ? Smooth(_horizontal, kx, realDelta) : sx != 0f ? sx : Smooth(_horizontal, 0f, realDelta);
        _vertical = ky != 0f ? Smooth(_vertical, ky, realDelta) : sy != 0f ? sy : Smooth(_vertical, 0f, realDelta);
    }

    // Keyboard axes ease toward the pressed value and snap through zero when reversed.
    private static float Smooth(float current, float target, float dt)
    {
        // A reversal restarts from zero: at 0.5 with target −1 and a 0.02 s frame, current becomes
        // 0, then moves by 3 × 0.02 = 0.06 to −0.06.
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f;
        float rate = target == 0f ? Input.AxisGravity : Input.AxisSensitivity;
        return Mathx.MoveToward(current, target, rate * dt);
    }

    /// <summary>
    /// Values from 0.15 up pass through unscaled, so 0.14 gives 0 and 0.15 stays 0.15.
    /// </summary>
    private static float Deadzone(float v) => MathF.Abs(v) < 0.15f ? 0f : v;

    public float GetAxis(string name) => name switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => _vertical,
        "Mouse X" => _pointerDelta.X * 0.1f,
        "Mouse Y" => -_pointerDelta.Y * 0.1f,
        "Mouse ScrollWheel" => _scroll * 0.1f,
        _ => 0f,
    };

    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => _horizontalRaw,
        "Vertical" => _verticalRaw,
        _ => GetAxis(name),
    };

    public bool JumpNow => _jumpNow;
    public bool JumpBefore => _jumpBefore;
    public bool KeyNow(Key key) => _keyNow[(int)key];
    public bool KeyBefore(Key key) => _keyBefore[(int)key];
    public bool PointerNow(int button) => button is >= 0 and < 3 && _pointerNow[button];
    public bool PointerBefore(int button) => button is >= 0 and < 3 && _pointerBefore[button];
    public Vector2 Pointer => _pointer;
    public Vector2 PointerDelta => _pointerDelta;

    /// <summary>
    /// A key still held at the source counts as newly pressed on the next Update, since its
    /// "before" state is cleared too.
    /// </summary>
    public void Clear()
    {
        Array.Clear(_keyNow);
        Array.Clear(_keyBefore);
        Array.Clear(_pointerNow);
        Array.Clear(_pointerBefore);
        _jumpNow = _jumpBefore = false;
        _backRaw = _backRawBefore = _backHeldByLayer = false;
        _horizontal = _vertical = _horizontalRaw = _verticalRaw = 0f;
        _hasPointer = false;
        _pointerDelta = Vector2.Zero;
    }
}
