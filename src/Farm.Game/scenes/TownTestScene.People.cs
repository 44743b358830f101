/*
 * Builds the people of the town from primitive shapes and wires them to the AI that drives them.
 * Person makes the jointed figure and its animator, Walker adds navigation, a collider and
 * carrying places to that body, and the role methods then hand those pieces to an AIController
 * with a single role flag set. Customers come out as templates for the spawner to use, while farm
 * workers and shippers are built straight into the scene. The checkout clerk uses Person without
 * Walker, so it has neither a navigation agent nor a cart.
 */
namespace Farm;

public static partial class TownTestScene
{
    private static readonly Color Skin = Color.Hex("#F5C9A0");
    /// <summary>
    /// The two wood colours also paint the checkout counter and the exit gates, so a change here
    /// shows there too.
    /// </summary>
    private static readonly Color Wood = Color.Hex("#C98A4B");
    private static readonly Color DarkWood = Color.Hex("#9C6433");

    /// <summary>The colours of a townsperson.</summary>
    public readonly record struct Look(Color Shirt, Color Trousers, Color Hair);

    /// <summary>
    /// Arguments run shirt, trousers, hair. The shirt is the main mark of a role: Porter and
    /// CounterClerk share trousers and hair and differ in the shirt alone.
    /// </summary>
    public static readonly Look ShopperA = new(Color.Hex("#E8505B"), Color.Hex("#3F4A5A"), Color.Hex("#4A2C1D"));
    public static readonly Look ShopperB = new(Color.Hex("#9B5DE5"), Color.Hex("#2E5E8C"), Color.Hex("#E5C25A"));
    public static readonly Look FieldHand = new(Color.Hex("#58B947"), Color.Hex("#6B4A2B"), Color.Hex("#2B2B2B"));
    public static readonly Look Porter = new(Color.Hex("#F7A440"), Color.Hex("#3F4A5A"), Color.Hex("#6B3A2A"));
    public static readonly Look CounterClerk = new(Color.Hex("#3CC7B4"), Color.Hex("#3F4A5A"), Color.Hex("#6B3A2A"));

    /// <summary>
    /// Shadows are off unless asked for; a person's torso, face and limbs cast them, while small
    /// details such as eyes and hair do not.
    /// </summary>
    private static GameObject Part(Transform parent, PrimitiveShape shape, Vector3 at, Vector3 scale, Color colour, string name,
        Quaternion? rotation = null, bool castShadow = false) =>
        ModelBuilder.AddPart(parent, Mesh.Primitive(shape), at, scale, Material.Solid(colour), name, rotation, castShadow);

    /// <summary>
    /// A person: the body object at <paramref name="at"/> whose first child is the model, rigged for
    /// <see cref="AnimationPresets.Character"/> (body, head, arms, legs, and a hand that holds tools).
    /// </summary>
    private static (GameObject Body, Animator Animator, Transform Hand) Person(Scene s, string name, Vector3 at, Look look)
    {
        var body = ModelBuilder.Root(s, name, at);
        var model = ModelBuilder.Root(s, "Model", default, body.Transform);
        // The trunk's origin is at the feet, so the heights of its direct children read as heights
        // above the ground. Torso, head and arms hang under it and follow when the animator moves
        // the body bone.
        var trunk = ModelBuilder.Root(s, "Trunk", default, model.Transform);
        Part(trunk.Transform, PrimitiveShape.Capsule, new Vector3(0f, 1.12f, 0f), new Vector3(0.72f, 0.5f, 0.52f), look.Shirt, "Torso", castShadow: true);
        var head = ModelBuilder.Root(s, "Head", new Vector3(0f, 1.62f, 0f), trunk.Transform);
        Part(head.Transform, PrimitiveShape.Sphere, new Vector3(0f, 0.24f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Skin, "Face", castShadow: true);
        Part(head.Transform, PrimitiveShape.Sphere, new Vector3(0f, 0.34f, -0.04f), new Vector3(0.54f, 0.36f, 0.54f), look.Hair, "Hair");
        // The eyes lie towards +z, which makes +z the front of a person; Walker relies on this
        // when it puts the load at negative z.
        Part(head.Transform, PrimitiveShape.Sphere, new Vector3(-0.1f, 0.26f, 0.23f), new Vector3(0.06f), Color.Hex("#2B2B2B"), "Eye");
        Part(head.Transform, PrimitiveShape.Sphere, new Vector3(0.1f, 0.26f, 0.23f), new Vector3(0.06f), Color.Hex("#2B2B2B"), "Eye");
        var armL = Limb(s, trunk.Transform, "ArmL", new Vector3(-0.44f, 1.42f, 0f), 0.3f, 0.16f, look.Shirt);
        var armR = Limb(s, trunk.Transform, "ArmR", new Vector3(0.44f, 1.42f, 0f), 0.3f, 0.16f, look.Shirt);
        // Parented to the right arm so that a held tool swings with it. With the arm at rest the
        // hand is at height 1.42 − 0.62 = 0.80.
        var hand = ModelBuilder.Root(s, "Hand", new Vector3(0f, -0.62f, 0.05f), armR);
        // Legs hang from the model and not from the trunk, so movement of the body bone does not
        // carry them along.
        var legL = Limb(s, model.Transform, "LegL", new Vector3(-0.17f, 0.66f, 0f), 0.32f, 0.2f, look.Trousers);
        var legR = Limb(s, model.Transform, "LegR", new Vector3(0.17f, 0.66f, 0f), 0.32f, 0.2f, look.Trousers);

        var animator = body.AddComponent<Animator>();
        animator.Controller = AnimationPresets.Character();
        // Bones are bound to the joint pivots, not to the visible parts, so a part can change
        // shape without touching the rig.
        animator.Bind(BoneId.Body, trunk.Transform);
        animator.Bind(BoneId.Head, head.Transform);
        animator.Bind(BoneId.ArmL, armL);
        animator.Bind(BoneId.ArmR, armR);
        animator.Bind(BoneId.LegL, legL);
        animator.Bind(BoneId.LegR, legR);
        animator.Bind(BoneId.Tool, hand.Transform);
        return (body, animator, hand.Transform);
    }

    // A limb hanging from its joint, which the animator turns.
    private static Transform Limb(Scene s, Transform parent, string name, Vector3 joint, float length, float thickness, Color colour)
    {
        var pivot = ModelBuilder.Root(s, name, joint, parent);
        // The capsule's centre sits one length below the joint, so turning the pivot swings the
        // limb from its top. A leg jointed at 0.66 with length 0.32 has its centre at 0.34.
        Part(pivot.Transform, PrimitiveShape.Capsule, new Vector3(0f, -length, 0f), new Vector3(thickness, length, thickness), colour, name + " part", castShadow: true);
        return pivot.Transform;
    }

    /// <summary>A walking body: its navigation agent, a solid capsule the trigger volumes see, and a carry stack of <paramref name="slots"/> on the back.</summary>
    private static (NavMeshAgent Agent, Cart Cart) Walker(Scene s, GameObject body, int slots, float speed, float stoppingDistance)
    {
        var agent = body.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.StoppingDistance = stoppingDistance;
        agent.Radius = 0.35f;
        agent.AngularSpeed = 540f;
        var capsule = body.AddComponent<CapsuleCollider>();
        // Centre 1 with height 2 makes the capsule reach from the feet to 2 units up; its radius
        // matches the agent's.
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Radius = 0.35f;
        capsule.Height = 2f;
        var cart = body.AddComponent<Cart>();
        cart.CartPos = new GameObject[slots];
        for (int i = 0; i < slots; i++)
        {
            cart.CartPos[i] = s.CreateObject("CartPos " + i, body.Transform);
            // Slots rise by 0.3 behind the back: slot 0 is at 0.95, slot 1 at 1.25, and the last
            // of a customer's 8 at 3.05. Zero slots gives an empty array, and a negative count
            // throws when the array is created.
            cart.CartPos[i].Transform.LocalPosition = new Vector3(0f, 0.95f + 0.3f * i, -0.5f);
        }

        return (agent, cart);
    }

    /// <summary>The speech bubble over a customer's head: a white disc with the wish picture inside.</summary>
    private static (GameObject Bubble, Image Picture) Bubble(Transform head)
    {
        // The offset counts from the transform passed in. Customer passes the body, so the bubble
        // floats 2.85 above the feet and does not follow the head bone. At scale 0.009 its 120
        // units become 1.08 in the world.
        var canvas = Ui.WorldCanvas(head, "Bubble", new Vector2(120f, 120f), 0.009f, new Vector3(0f, 2.85f, 0f), billboard: true);
        var rect = canvas.RectTransform;
        Ui.Image(rect, "Back", Anchor.Center, Vector2.Zero, new Vector2(120f, 120f), Sprite.Procedural(SpriteKeys.Circle), Color.White, raycastTarget: false);
        Ui.Image(rect, "Tail", Anchor.Bottom, new Vector2(0f, -8f), new Vector2(34f, 34f), Sprite.Procedural(SpriteKeys.Diamond), Color.White, raycastTarget: false);
        var picture = Ui.Image(rect, "Wish", Anchor.Center, Vector2.Zero, new Vector2(78f, 78f), Wishes[CheckoutWishEntry], Color.White, raycastTarget: false);
        // The picture starts white; WishTint colours it on its first late update and again
        // whenever the sprite changes.
        canvas.GameObject.AddComponent<WishTint>().picture = picture;
        return (canvas.GameObject, picture);
    }

    /// <summary>A customer template: a body tagged "Customer" with the customer role, a stack of <paramref name="slots"/> and the bubble.</summary>
    public static Template Customer(string name, Look look, int slots = 8) => new(name, s =>
    {
        var (body, animator, _) = Person(s, name, Vector3.Zero, look);
        body.Tag = "Customer";
        var (agent, cart) = Walker(s, body, slots, 3f, 0.8f);
        var (bubble, picture) = Bubble(body.Transform);
        var ai = body.AddComponent<AIController>();
        ai.customer = true;
        ai.cart = cart;
        ai.agent = agent;
        ai.animator = animator;
        ai.bongBong = bubble;
        ai.customerWishPop = picture;
        // This must be the same array that TintOf searches, because it matches sprites by
        // reference; a copy with new sprites would leave the bubble white.
        ai.wishes = Wishes;
        return body;
    });

    /// <summary>A farm worker tagged "Farmer" serving the slots tagged <paramref name="tagFarm"/>, with a hoe shown while it works.</summary>
    public static AIController FarmWorker(Scene s, Vector3 at, string tagFarm = "Farm", int slots = 12)
    {
        // Assigned inside the callback, so the return below relies on Build running it before
        // coming back.
        AIController ai = null!;
        s.Engine.Build(() =>
        {
            var (body, animator, hand) = Person(s, "Farm worker", at, FieldHand);
            // The checkout clerk carries this tag too, so the tag alone does not single out field
            // workers.
            body.Tag = "Farmer";
            var (agent, cart) = Walker(s, body, slots, 3.5f, 0.15f);
            var hoe = ModelBuilder.Root(s, "Hoe", default, hand);
            // The quarter turn about x lays the handle along the hand's z axis, with the blade
            // near its far end at 0.85.
            Part(hoe.Transform, PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.35f), new Vector3(0.06f, 0.55f, 0.06f), DarkWood, "Handle",
                Rotations.FromEuler(90f, 0f, 0f));
            Part(hoe.Transform, PrimitiveShape.Box, new Vector3(0f, -0.15f, 0.85f), new Vector3(0.3f, 0.3f, 0.05f), Color.Hex("#9AA5B1"), "Blade");
            // Hidden from the start; the controller receives it as its tool below.
            hoe.SetActive(false);
            ai = body.AddComponent<AIController>();
            ai.famer = true;
            // Limits the worker to one group of slots: the town scene retags the cow pen "Farm2"
            // so that a worker left on the default "Farm" passes it by.
            ai.tagFarm = tagFarm;
            ai.cart = cart;
            ai.agent = agent;
            ai.animator = animator;
            ai.tool = hoe;
        });
        return ai;
    }

    /// <summary>A shipper tagged "Shipper" that stands at <paramref name="waitingSpot"/> when there is nothing to carry.</summary>
    public static AIController Shipper(Scene s, Vector3 at, GameObject? waitingSpot, int slots = 10)
    {
        AIController ai = null!;
        s.Engine.Build(() =>
        {
            // The hand is discarded because a shipper holds no tool; its load goes on the cart
            // places.
            var (body, animator, _) = Person(s, "Shipper", at, Porter);
            body.Tag = "Shipper";
            var (agent, cart) = Walker(s, body, slots, 3.5f, 0.3f);
            ai = body.AddComponent<AIController>();
            ai.shipper = true;
            ai.cart = cart;
            ai.agent = agent;
            ai.animator = animator;
            ai.waitingSpot = waitingSpot;
        });
        return ai;
    }
}
