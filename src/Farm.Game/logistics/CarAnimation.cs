namespace Farm;

/// <summary>
/// The delivery truck's looks while it is driven: body and bed bounce and leave dust while it moves, the wheels
/// roll, the engine hums (quieter when standing), the horn sounds now and then, and the fuel gauge shows the
/// drive's remaining time. Sits on a child of the truck's object.
/// </summary>
public sealed class CarAnimation : Behaviour
{
    public SpinTransform? wheel1;
    public SpinTransform? wheel2;

    /// <summary>How far body and bed rise in a bounce, in local units.</summary>
    public float scaleAmount = 1.2f;

    /// <summary>Half a bounce, in seconds.</summary>
    public float duration = 0.3f;

    public Template? trailEffect;
    public GameObject? truckCart;
    public GameObject? truckBody;
    public Image? fuelImage;
    public Text? fuelText;
    public AudioSource? engineSound;
    public AudioSource? bimbimSound;
    public CharacterController? characterController;
    public PlayerControl? playerControl;

    /// <summary>The body's resting local position.</summary>
    public Vector3 originalScaleBody;

    /// <summary>The bed's resting local position.</summary>
    public Vector3 originalScaleCart;

    public bool running;
    public bool posSet;

    private int _shownSeconds = int.MinValue;

    protected override void Start()
    {
        var parent = Transform.Parent?.GameObject;
        characterController = parent?.GetComponent<CharacterController>();
        playerControl = parent?.GetComponent<PlayerControl>();
        StartSequence(BimBim());
    }

    protected override void Update()
    {
        float truckTime = GameManager.instance?.truckTime ?? 0f;
        float channel = SoundManager.instance?.sound?.Volume ?? 1f;
        bool driven = playerControl != null && playerControl.Enabled;
        if (truckTime <= 0f && engineSound != null) engineSound.Volume = 0f;

        if (!posSet && driven)
        {
            if (truckBody != null) originalScaleBody = truckBody.Transform.LocalPosition;
            if (truckCart != null) originalScaleCart = truckCart.Transform.LocalPosition;
            posSet = true;
        }

        if (Moves() && !running && driven)
        {
            Log.Debug(characterController!.Enabled.ToString());
            StartSequence(DoCarAnim());
            SetWheels(true);
            if (engineSound != null) engineSound.Volume = channel;
        }
        else if (!Moves() || !driven)
        {
            SetWheels(false);
            Tweens.Kill(GameObject);
            if (engineSound != null) engineSound.Volume = driven ? 0.4f * channel : 0f;
        }

        if (fuelImage != null)
        {
            fuelImage.FillAmount = truckTime / PlayerControl.TruckTime;
            fuelImage.Transform.Parent?.GameObject.SetActive(truckTime > 0f);
        }

        // The label changes once a second; formatting it every frame would only make garbage.
        int seconds = (int)truckTime;
        if (fuelText != null && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            fuelText.Value = UIManager.FormatTime(truckTime);
        }
    }

    private bool Moves() => characterController != null && characterController.Velocity != Vector3.Zero;

    private void SetWheels(bool on)
    {
        if (wheel1 != null) wheel1.Enabled = on;
        if (wheel2 != null) wheel2.Enabled = on;
    }

    // One bounce: body and bed rise and fall, dust now and half-way. A kept object runs it, so driving builds no
    // iterator per bounce; a bounce asked for while the kept one still runs gets its own.
    private IEnumerator<Wait> DoCarAnim()
    {
        var run = _bounce is { InUse: false } ? _bounce : _bounce = new BounceRun(this);
        run.InUse = true;
        run.Step = 0;
        return run;
    }

    private BounceRun? _bounce;

    private sealed class BounceRun(CarAnimation car) : IEnumerator<Wait>
    {
        public bool InUse;
        public int Step;

        public Wait Current => Wait.Seconds(car.duration);

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (Step++)
            {
                case 0:
                    car.running = true;
                    car.Bounce(car.truckCart, car.originalScaleCart.Y);
                    car.Bounce(car.truckBody, car.originalScaleBody.Y);
                    car.LeaveDust();
                    return true;
                case 1:
                    car.LeaveDust();
                    return true;
                case 2:
                    car.running = false;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Step = 0;

        public void Dispose()
        {
            Step = 3;
            InUse = false;
        }
    }

    private void Bounce(GameObject? part, float restY)
    {
        if (part == null) return;
        var t = part.Transform;
        Tweens.Of(Engine).Sequence()
            .Append(t.DOLocalMoveY(restY + scaleAmount, duration).SetEase(Ease.OutQuad))
            .Append(t.DOLocalMoveY(restY, duration).SetEase(Ease.OutQuad));
    }

    private void LeaveDust()
    {
        var gm = GameManager.instance;
        if (trailEffect == null || playerControl == null || !playerControl.Enabled || gm == null || !(gm.truckTime > 1f)) return;
        ItemPool.Rent(this, trailEffect, Transform).Transform.LocalPosition = new Vector3(0.05f, 0.02f, -0.15f);
        ItemPool.Rent(this, trailEffect, Transform).Transform.LocalPosition = new Vector3(-0.05f, 0.02f, -0.15f);
    }

    private IEnumerator<Wait> BimBim()
    {
        while (true)
        {
            yield return Wait.Seconds(Random.Range(10f, 15f));
            if (bimbimSound == null) continue;
            bimbimSound.Volume = SoundManager.instance?.sound?.Volume ?? 1f;
            if (Moves()) bimbimSound.Play();
        }
    }
}
