/*
 * Hands control from the walking player to the truck and back, with two instances of this class
 * taking part. GetCar and Boarded run on the walker: it flies to the seat, and on arrival the
 * truck's own controller is enabled, the cargo changes carts and the walker is deactivated. GetOff
 * runs on the truck, called from Update once truckTime has run down to zero, and undoes the swap.
 */
namespace Farm;

public sealed partial class PlayerControl
{
    public const float TruckTime = 180f;
    public const float BoardFlight = 0.5f;

    /// <summary>Boards the truck whose collider is <paramref name="other"/>: the player flies to the seat and the truck takes over.</summary>
    public void GetCar(Collider other)
    {
        if (other == null || seat == null) return;
        // Switched off before the flight so that walking and gravity in Update don't pull against
        // the arc.
        Enabled = false;
        var truck = other.GameObject;
        ParabolicMovement(GameObject, seat.Position, BoardFlight, 1f, () => Boarded(truck));
    }

    private void Boarded(GameObject truck)
    {
        var figure = ChildPath(truck.Transform, 3);
        figure?.GameObject.SetActive(true);
        truck.Tag = "Player";
        if (truck.GetComponent<PlayerControl>() is { } drive) drive.Enabled = true;
        if (truck.GetComponent<CharacterController>() is { } body) body.Enabled = true;
        if (GameManager.instance is { } gm) gm.truckTime = TruckTime;
        Sfx.OneShot(Sfx.Board, Transform.Position, 1f);

        if (cart != null && carCart != null)
        {
            // The smaller count bounds k for both collections: 8 carried items and 6 truck
            // positions give n = 6.
            int n = Math.Min(cart.cart.Count, carCart.CartPos.Length);
            for (int k = 0; k < n; k++)
            {
                var item = cart.cart[k];
                if (!item.Alive() || !carCart.CartPos[k].Alive()) continue;
                carCart.cart.Add(item);
                item.Transform.SetParent(carCart.CartPos[k].Transform);
                item.Transform.Rotation = carCart.Transform.Rotation;
                item.Transform.LocalPosition = Vector3.Zero;
            }

            carCart.inCart = carCart.cart.Count;
            cart.Clear();
        }

        GameObject.SetActive(false);
    }

    /// <summary>Ends the drive: the player steps out where the truck stands, the truck parks and its cargo is sold.</summary>
    public void GetOff()
    {
        if (GameManager.instance is { } gm) gm.truckTime = -100f;
        // Must precede the truck's reset to oldPos, or the player would step out at the parking
        // place.
        if (mainPlayer != null) mainPlayer.Transform.Position = Transform.Position;
        GameObject.Tag = Tags.Untagged;
        Transform.SetPositionAndRotation(oldPos, oldRotation);
        mainPlayer?.SetActive(true);
        Enabled = false;
        if (CamFollow.instance is { } follow) follow.player = mainPlayer;
        if (mainPlayer?.GetComponent<PlayerControl>() is { } walker) walker.Enabled = true;
        driver?.SetActive(false);
        if (cart != null) Engine.FindObjectOfType<TapKetHang>()?.CreateStacks(cart);
    }

    // The first child of the first child … depth levels down.
    private static Transform? ChildPath(Transform root, int depth)
    {
        // Depth 3 gives the first child of the first child of root's first child; a childless
        // level gives null.
        var t = root;
        for (int i = 0; i < depth; i++)
        {
            if (t.ChildCount == 0) return null;
            t = t.GetChild(0);
        }

        return t;
    }
}
