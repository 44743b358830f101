namespace Farm;

/// <summary>
/// The animal of a cattle pen, on the same body as the pen's <see cref="FarmSlot"/>: it strolls around
/// <see cref="target"/>, stands still with "Fed" while someone tagged "Player" or "Farmer" feeds it (the pen waiting
/// for materials), and moos now and then while the sound is on (and whenever the player touches it).
/// <para>Before the first frame it takes the agent (given <see cref="speed"/>), the pen's centre, its audio source and
/// the pen slot. Every frame: the moo decision, the feeding state, then the stroll and "Speed".</para>
/// </summary>
public sealed class CattleAI : Behaviour
{
    /// <summary>A stroll point is taken once the animal has stood this close to its last one for a few seconds.</summary>
    public const float ArriveDistance = 0.5f;

    public AudioSource? audioSource;
    public float movementRadius = 5f;
    public float speed;
    public GameObject? target;
    public NavMeshAgent? navMeshAgent;
    public Vector3 targetPosition;
    public float waitTime;
    public bool beeingFed;
    public GameObject? currentWorker;
    public Animator? animator;
    public FarmSlot? farmslot;
    public float mooTime;

    /// <summary>Seconds until the next moo decision.</summary>
    public int r;

    protected override void Start()
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        if (navMeshAgent != null) navMeshAgent.Speed = speed;
        if (target != null) targetPosition = target.Transform.Position;
        audioSource = GetComponent<AudioSource>();
        farmslot = GetComponent<FarmSlot>();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (SoundOn)
        {
            mooTime += dt;
            if (mooTime > r)
            {
                r = Random.Range(20, 40);
                if (r <= 30 && GameManager.instance is { playTime: > 3f }) audioSource?.Play();
                mooTime = 0f;
            }
        }

        if (farmslot != null && farmslot.farmStatus != 0) StopFeeding();

        if (navMeshAgent == null) return;
        if (beeingFed)
        {
            navMeshAgent.Stop();
            navMeshAgent.Velocity = Vector3.Zero;
            animator?.SetFloat("Speed", 0f);
            return;
        }

        navMeshAgent.Resume();
        if (navMeshAgent.RemainingDistance < ArriveDistance) waitTime += dt;
        if (waitTime >= Random.Range(3, 5))
        {
            waitTime = 0f;
            SetRandomDestination();
        }

        animator?.SetFloat("Speed", navMeshAgent.Velocity.Length());
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (farmslot != null && farmslot.farmStatus == 1) return;
        var body = other.GameObject;
        if (body.CompareTag("Player") || body.CompareTag("Farmer"))
        {
            currentWorker = body;
            beeingFed = true;
            if (farmslot == null || farmslot.farmStatus == 0) animator?.SetBool("Fed", true);
            navMeshAgent?.SetDestination(Transform.Position);
        }

        if (body.CompareTag("Player") && SoundOn)
        {
            mooTime = 0f;
            audioSource?.Play();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject == currentWorker) StopFeeding();
    }

    /// <summary>Does nothing; the feeding is noticed through the trigger volume.</summary>
    public void CheckHuman()
    {
    }

    /// <summary>A point on the circle of <see cref="movementRadius"/> around the pen's centre, moved onto the walkable area.</summary>
    public void SetRandomDestination()
    {
        float a = Random.Range(0f, MathF.Tau);
        var p = targetPosition + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * movementRadius;
        if (NavigationSystem.Of(Engine).SamplePosition(p, movementRadius, out var hit)) navMeshAgent?.SetDestination(hit);
    }

    private static bool SoundOn => UIManager.instance is { sound: true };

    private void StopFeeding()
    {
        beeingFed = false;
        animator?.SetBool("Fed", false);
        currentWorker = null;
    }
}
