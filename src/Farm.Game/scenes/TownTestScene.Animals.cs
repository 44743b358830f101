/*
 * Builds a cow that is both a wandering animal and a production slot, along with its fenced
 * meadow. PenAnimal puts the agent, trigger, FarmSlot, animator and CattleAI on one body, so the
 * slot and its zone travel with the cow, while the meadow is a separate object that stays put. The
 * model hangs below the body and is split into barrel, head and limbs so that the shared character
 * animation can drive them.
 */
namespace Farm;

public static partial class TownTestScene
{
    private static readonly Color Hide = Color.Hex("#FFFFFF");
    private static readonly Color Patch = Color.Hex("#3A3A3A");
    private static readonly Color Muzzle = Color.Hex("#F2A7A7");
    private static readonly Color Grass = Color.Hex("#8FD16A");

    /// <summary>
    /// A grazing cow and its pen slot on one body, tagged <paramref name="tagFarm"/>: it strolls within
    /// <paramref name="radius"/> of a fenced meadow at <paramref name="centre"/>, needs no feed (standing beside it for
    /// the planting time is the feeding) and yields <paramref name="produce"/> to <paramref name="pile"/>, one unit per
    /// pail. Workers feed it from the spot at its side.
    /// </summary>
    public static CattleAI PenAnimal(Scene s, Vector3 centre, Goods produce, Stack? pile, string tagFarm = "Farm", float radius = 3.5f)
    {
        // Assigned inside the callback and returned after it, so the method relies on the callback
        // having run by the time Engine.Build returns.
        CattleAI cow = null!;
        s.Engine.Build(() =>
        {
            var meadow = ModelBuilder.Root(s, "Meadow", centre);
            ModelBuilder.AddPart(meadow.Transform, Mesh.Plane, new Vector3(0f, 0.01f, 0f), new Vector3(2f * radius + 3f, 1f, 2f * radius + 3f),
                Material.Solid(Grass), "Grass");
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.Tau / 12f;
                // The twelve posts stand 30 degrees apart, 1.6 beyond the strolling radius: 5.1
                // from the centre at the default 3.5. The margin leaves room for the cow's body
                // when it reaches the edge of its walk.
                float d = radius + 1.6f;
                Part(meadow.Transform, PrimitiveShape.Cylinder, new Vector3(MathF.Cos(a) * d, 0.45f, MathF.Sin(a) * d), new Vector3(0.16f, 0.9f, 0.16f), Wood, "Post");
            }

            // The body is not a child of the meadow, so it takes its position from centre
            // directly. It starts 1 unit to the side, which lies within the strolling radius as
            // long as that is at least 1.
            var body = ModelBuilder.Root(s, "Meadow cow", centre + new Vector3(1f, 0f, 0f));
            body.Tag = tagFarm;
            var model = ModelBuilder.Root(s, "Cow", default, body.Transform);
            var barrel = ModelBuilder.Root(s, "Barrel", default, model.Transform);
            Part(barrel.Transform, PrimitiveShape.Box, new Vector3(0f, 0.95f, 0f), new Vector3(0.85f, 0.75f, 1.5f), Hide, "Body", castShadow: true);
            Part(barrel.Transform, PrimitiveShape.Box, new Vector3(0.3f, 1.05f, -0.2f), new Vector3(0.3f, 0.5f, 0.55f), Patch, "Patch");
            Part(barrel.Transform, PrimitiveShape.Box, new Vector3(-0.3f, 0.9f, 0.35f), new Vector3(0.3f, 0.4f, 0.4f), Patch, "Patch");
            Part(barrel.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 1f, -0.85f), new Vector3(0.06f, 0.5f, 0.06f), Patch, "Tail",
                Rotations.FromEuler(25f, 0f, 0f));
            var head = ModelBuilder.Root(s, "Head", new Vector3(0f, 1.15f, 0.75f), barrel.Transform);
            Part(head.Transform, PrimitiveShape.Box, new Vector3(0f, 0.05f, 0.22f), new Vector3(0.5f, 0.48f, 0.5f), Hide, "Skull", castShadow: true);
            Part(head.Transform, PrimitiveShape.Box, new Vector3(0f, -0.07f, 0.5f), new Vector3(0.42f, 0.26f, 0.12f), Muzzle, "Muzzle");
            Part(head.Transform, PrimitiveShape.Cone, new Vector3(-0.2f, 0.36f, 0.18f), new Vector3(0.08f, 0.2f, 0.08f), Color.Hex("#F4E7B5"), "Horn");
            Part(head.Transform, PrimitiveShape.Cone, new Vector3(0.2f, 0.36f, 0.18f), new Vector3(0.08f, 0.2f, 0.08f), Color.Hex("#F4E7B5"), "Horn");
            // Diagonal legs swing together: front left with hind right (the walk's left leg and right arm), and so on.
            var frontL = Limb(s, model.Transform, "Front left", new Vector3(-0.28f, 0.6f, 0.5f), 0.3f, 0.18f, Patch);
            var frontR = Limb(s, model.Transform, "Front right", new Vector3(0.28f, 0.6f, 0.5f), 0.3f, 0.18f, Patch);
            var hindL = Limb(s, model.Transform, "Hind left", new Vector3(-0.28f, 0.6f, -0.5f), 0.3f, 0.18f, Patch);
            var hindR = Limb(s, model.Transform, "Hind right", new Vector3(0.28f, 0.6f, -0.5f), 0.3f, 0.18f, Patch);

            var pails = new GameObject[3];
            for (int i = 0; i < pails.Length; i++)
            {
                // The pails line up at z -0.4, 0 and 0.4 on the cow's left, the side away from the
                // work spot. They hang under the model and so move with the cow, and start hidden.
                pails[i] = ModelBuilder.Root(s, "Pail " + i, new Vector3(-0.75f, 0f, -0.4f + 0.4f * i), model.Transform);
                Part(pails[i].Transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.16f, 0f), new Vector3(0.26f, 0.32f, 0.26f), Color.Hex("#9AA5B1"), "Pail");
                Part(pails[i].Transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.33f, 0f), new Vector3(0.22f, 0.02f, 0.22f), Color.Hex("#F7F7F2"), "Milk");
                pails[i].SetActive(false);
            }

            var agent = body.AddComponent<NavMeshAgent>();
            agent.Radius = 0.6f;
            agent.StoppingDistance = 0.1f;
            agent.AngularSpeed = 180f;
            var zone = body.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Center = new Vector3(0f, 0.75f, 0f);
            // With its centre at half the height the box starts at the ground. It reaches 1.6 to
            // each side, so the work spot at 1.3 lies inside it and a worker standing there is
            // within the zone.
            zone.Size = new Vector3(3.2f, 1.5f, 3.2f);

            var slot = body.AddComponent<FarmSlot>();
            slot.isCattle = true;
            slot.plantTime = 2f;
            slot.growTime = 12f;
            slot.harvestTime = 1.5f;
            slot.noFruit = true;
            // This slot sets no materialsNeeded, unlike the pen of the logistics scene, which
            // names wheat.
            slot.feedMax = 1;
            // The pile may be null and is passed on as it is.
            slot.stack = pile;
            slot.goodsPrefabs = produce.prefab;
            // The three pails are the slot's products, so the length of this array goes with the
            // yield of one unit per pail.
            slot.products = pails;
            slot.need = Ui.WorldText(body.Transform, "Need", "!", new Vector3(0f, 2.6f, 0f), 1f, Color.Hex("#FFC83D")).GameObject;
            slot.harvstMeIcon = Ui.WorldText(body.Transform, "Harvest", "Milk me!", new Vector3(0f, 2.6f, 0f), 0.5f, Color.Hex("#7BD957")).GameObject;
            var workSpot = s.CreateObject("Work spot", body.Transform);
            workSpot.Transform.LocalPosition = new Vector3(1.3f, 0f, 0f);
            slot.AIWorkingSpot = workSpot;
            var deposit = s.CreateObject("MatPlace", body.Transform);
            slot.matPlace = deposit.AddComponent<MatPlace>();
            // The deposit place gets its one position even though this cow takes no feed.
            slot.matPlace.pos = new[] { s.CreateObject("Trough", deposit.Transform) };

            var moo = body.AddComponent<AudioSource>();
            moo.Clip = SoundSlots.Moo;
            moo.PlayOnAwake = false;
            var animator = body.AddComponent<Animator>();
            animator.Controller = AnimationPresets.Character();
            // The body bone drives the barrel and not the object that carries the agent, so the
            // animation does not disturb the walking. The head is a child of the barrel and
            // follows its motion, while the legs hang under the model and do not.
            animator.Bind(BoneId.Body, barrel.Transform);
            animator.Bind(BoneId.Head, head.Transform);
            animator.Bind(BoneId.LegL, frontL);
            animator.Bind(BoneId.LegR, frontR);
            // The hind legs take the arm bones, left to left and right to right. Swapping them
            // would make both legs on one side swing together.
            animator.Bind(BoneId.ArmL, hindL);
            animator.Bind(BoneId.ArmR, hindR);

            cow = body.AddComponent<CattleAI>();
            cow.movementRadius = radius;
            cow.speed = 1.2f;
            // The target is the meadow, which stays in place, and movementRadius is the same
            // radius that sized the ground and the fence, so the walk and the fence change
            // together.
            cow.target = meadow;
            cow.animator = animator;
        });
        return cow;
    }
}
