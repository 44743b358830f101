namespace Farm;

/// <summary>
/// The player's character (and, with <see cref="car"/> set, the delivery truck while it is driven): walks by the
/// joystick relative to the camera's heading, faces where it walks, falls under gravity, and works by standing in
/// trigger volumes: piles are picked up, production slots worked, cash piles collected and unlock pads paid.
/// Over it hang the sleep marker (15 s idle) and the speed-boost marker.
/// </summary>
public sealed partial class PlayerControl : Behaviour
{
    public const float MaxSpeed = 12f;
    public const float SleepAfter = 15f;

    public CharacterController? _characterController;
    public FloatingJoystick? _joystick;
    public float speed;
    public Cart? cart;
    public Cashier? cashier;

    /// <summary>The cash bundle that flies when paying.</summary>
    public Template? money;

    public GameObject? ZZZ;
    public GameObject? Speedy;
    public GameObject? tool;

    /// <summary>The truck's driver seat (walking player).</summary>
    public Transform? seat;

    /// <summary>The truck's turn rate, degrees per second.</summary>
    public float rotationSpeed;

    /// <summary>This controller drives the truck.</summary>
    public bool car;

    /// <summary>The walking player's object (truck).</summary>
    public GameObject? mainPlayer;

    /// <summary>The driver figure shown in the truck (truck).</summary>
    public GameObject? driver;

    public Vector3 oldPos;
    public Quaternion oldRotation = Quaternion.Identity;

    /// <summary>The truck's carrier (walking player).</summary>
    public Cart? carCart;

    public Animator? animator;
    public bool takingMoney;
    public bool payMoney;
    public float idleTime;
    public float gravity = 9.8f;
    public Vector3 _velocity;
    public float spawnTime;
    public Transform? _mainCam;

    protected override void Awake() => _mainCam = Camera.Main(Engine)?.Transform;

    protected override void Start()
    {
        oldPos = Transform.Position;
        oldRotation = Transform.Rotation;
    }

    protected override void OnDisable() => spawnTime = 0f;

    protected override void Update()
    {
        var gm = GameManager.instance;
        float dt = Time.DeltaTime;
        float h = _joystick?.Horizontal ?? 0f;
        float v = _joystick?.Vertical ?? 0f;

        float yaw = _mainCam != null ? _mainCam.EulerAngles.Y : 0f;
        var direction = Vector3.Transform(new Vector3(h, 0f, v), Rotations.FromEuler(0f, yaw, 0f));
        direction = direction.Length() > 0.00001f ? Vector3.Normalize(direction) : Vector3.Zero;

        _velocity = direction * MathF.Min(speed * (gm?.speedBoost ?? 1f), MaxSpeed);
        animator?.SetFloat("Speed", _velocity.Length());

        if ((h != 0f || v != 0f) && _velocity != Vector3.Zero)
        {
            var look = Rotations.LookRotation(_velocity);
            Transform.Rotation = car ? Rotations.RotateTowards(Transform.Rotation, look, rotationSpeed * dt) : look;
        }

        if (_velocity != Vector3.Zero)
        {
            tool?.SetActive(false);
            ZZZ?.SetActive(false);
            idleTime = 0f;
        }

        idleTime += dt;
        if (idleTime > SleepAfter) ZZZ?.SetActive(true);

        Speedy?.SetActive(gm != null && gm.speedBoostTime > 0f);

        ApplyGravity();
        _characterController?.Move(_velocity * dt);

        if (car && gm != null && gm.truckTime <= 0f) GetOff();

        spawnTime += dt;
    }

    private void ApplyGravity()
    {
        if (_characterController != null && _characterController.IsGrounded) _velocity.Y = 0f;
        else _velocity.Y -= gravity * Time.DeltaTime;
    }

    /// <summary>The world flight arc (see <see cref="Farm.ParabolicMovement.World"/>).</summary>
    public void ParabolicMovement(GameObject go, Vector3 targetPosition, float duration, float height, Action? OnComplete) =>
        Farm.ParabolicMovement.World(go, targetPosition, duration, height, OnComplete);
}
