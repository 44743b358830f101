namespace Farm;

/// <summary>
/// A free-look camera for development: while the right mouse button is held the mouse turns it (yaw by "Mouse X",
/// pitch by "Mouse Y", the pitch kept within ±89.5°); while U is held it jumps high above the colony.
/// </summary>
public sealed class LookCamera : Behaviour
{
    public const float PitchLimit = 89.5f;

    /// <summary>Degrees of yaw per unit of the "Mouse X" axis.</summary>
    public float mouseSensitivityX = 5f;

    /// <summary>Degrees of pitch per unit of the "Mouse Y" axis.</summary>
    public float mouseSensitivityY = 5f;

    /// <summary>The pitch, in degrees.</summary>
    public float rotY;

    protected override void Update()
    {
        if (Input.GetMouseButton(1))
        {
            float yaw = Transform.LocalEulerAngles.Y + Input.GetAxis("Mouse X") * mouseSensitivityX;
            rotY = Math.Clamp(rotY + Input.GetAxis("Mouse Y") * mouseSensitivityY, -PitchLimit, PitchLimit);
            Transform.LocalEulerAngles = new Vector3(-rotY, yaw, 0f);
        }

        if (Input.GetKey(Key.U)) Transform.LocalPosition = new Vector3(0f, 3500f, 0f);
    }
}
