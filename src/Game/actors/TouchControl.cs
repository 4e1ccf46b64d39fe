/*
 * Each frame turns pointer input into a spin speed and applies it to the object, blending the
 * speed toward zero once the drag ends. Press and Release bracket a hold: the first disables the
 * automatic motion and drops any pending restart, the second schedules EnableScript.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Moto.Engine.UserInput;

namespace Moto.Game.Actors;

/// <summary>
/// Drag-to-spin about the world's vertical axis, with inertia after the release. Pressing on the
/// object (any collider at or under it) stops its <see cref="AutoMoveAndRotate"/>; 4 s after the
/// release the turning starts again unless the player takes hold once more.
/// </summary>
public sealed class TouchControl : Component
{
    public const float ResumeSeconds = 4f;

    public float rotationSpeed = 1f;
    public float lerpSpeed = 1f;
    public Vector3 theSpeed;
    public Vector3 avgSpeed;
    public bool isDragging;

    private bool _held;

    protected override void OnFrame()
    {
        if (Input.GetPointerDown(0) && !UiSystem.PointerOverUi && PointerIsOnObject()) Press();
        float dt = GameTime.DeltaTime;
        if (Input.GetPointer(0) && isDragging)
        {
            theSpeed = new Vector3(-Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"), 1f);
            // At 200 frames per second or fewer the factor clamps to 1 and avgSpeed equals
            // theSpeed; only shorter frames smooth it, by half at 400.
            avgSpeed = Vector3.Lerp(avgSpeed, theSpeed, Math.Clamp(200f * dt, 0f, 1f));
        }
        else
        {
            if (isDragging)
            {
                isDragging = false;
                // The smoothed drag speed becomes the starting speed of the inertia.
                theSpeed = avgSpeed;
            }
            theSpeed = Vector3.Lerp(theSpeed, Vector3.Zero, Math.Clamp(lerpSpeed * dt, 0f, 1f));
        }
        if (_held && !Input.GetPointer(0)) Release();

        // An upside-down camera gives -1, which reverses the turn so it still follows the drag on
        // screen.
        float up = Camera.Main?.Transform.Up.Y ?? 1f;
        Transform.Rotate(new Vector3(0f, up * theSpeed.X * rotationSpeed, 0f), inWorldSpace: true);
    }

    private bool PointerIsOnObject()
    {
        var camera = Camera.Main;
        if (camera == null) return false;
        var (origin, direction) = camera.ScreenPointToRay(Input.PointerPosition);
        // A hit on something outside this object's hierarchy does not count as a press.
        return Physics.Raycast(origin, direction, out var hit, camera.Far) && hit.Transform.IsChildOf(Transform);
    }

    private void Press()
    {
        _held = true;
        isDragging = true;
        if (GetComponent<AutoMoveAndRotate>() is { } auto) auto.Enabled = false;
        // Drops a restart still waiting from an earlier release: released at 0 s, held again from
        // 3 s to 5 s, the motion resumes at 9 s, not 4 s.
        CancelCalls();
    }

    private void Release()
    {
        _held = false;
        CallLater(nameof(EnableScript), ResumeSeconds);
    }

    public void EnableScript()
    {
        if (GetComponent<AutoMoveAndRotate>() is { } auto) auto.Enabled = true;
    }
}
