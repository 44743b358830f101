using System.Numerics;

namespace Farm.Platform;

/// <summary>
/// A view the <see cref="CameraBrain"/> may show. While its object is active and it is enabled it is live;
/// the brain shows the live view with the highest <see cref="Priority"/>, the most recently activated one
/// winning a tie. Position: the <see cref="Follow"/> target's position plus <see cref="FollowOffset"/> (world
/// axes), or this object's own position. Rotation: towards the <see cref="LookAt"/> target, or this object's
/// own rotation (set its Euler angles for a fixed view). A destroyed target counts as none.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    internal long ActivationStamp;

    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Vector3 FollowOffset { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Seconds of the blend into this view; negative uses the brain's <see cref="CameraBrain.DefaultBlendTime"/>, 0 cuts.</summary>
    public float BlendInTime { get; set; } = -1f;

    /// <summary>True while the brain may show this view.</summary>
    public bool IsLive => IsActiveAndEnabled;

    /// <summary>Where this view puts the camera now.</summary>
    public CameraView State
    {
        get
        {
            var own = Transform;
            var position = Usable(Follow) ? Follow!.Position + FollowOffset : own.Position;
            var rotation = own.Rotation;
            if (Usable(LookAt))
            {
                var dir = LookAt!.Position - position;
                if (dir.LengthSquared() > 1e-10f) rotation = Rotations.LookRotation(dir, Vector3.UnitY);
            }

            return new CameraView(position, rotation, FieldOfView);
        }
    }

    private static bool Usable(Transform? t) => t != null && !t.GameObject.IsDestroyed;

    /// <summary>Makes this view the winner among live views of equal priority, as if it had just been activated.</summary>
    public void Prioritize()
    {
        if (IsLive) CameraBrain.Of(Engine).Register(this);
    }

    protected override void OnEnable() => CameraBrain.Of(Engine).Register(this);

    protected override void OnDisable() => CameraBrain.Of(Engine).Unregister(this);
}
