namespace Farm;

/// <summary>
/// The unloading point that ends a truck drive: the cargo is destroyed and half of its summed income is paid
/// out as equal money effects, one per item, one frame apart.
/// </summary>
public sealed class TapKetHang : Behaviour
{
    /// <summary>Sells everything <paramref name="cart"/> carries.</summary>
    public void CreateStacks(Cart cart)
    {
        if (cart == null) return;
        // A take still running would go on filling the parked truck after the sale.
        cart.StopTransfer();

        float sums = 0f;
        int numbers = cart.cart.Count;
        for (int i = 0; i < cart.cart.Count; i++)
        {
            var item = cart.cart[i];
            sums += item.Alive() ? item.GetComponent<Product>()?.goods?.income ?? 0f : 0f;
            ItemPool.Release(item);
        }

        cart.cart.Clear();
        cart.inCart = 0;
        if (numbers > 0) StartSequence(Payout(sums, numbers));
    }

    private IEnumerator<Wait> Payout(float sums, int numbers)
    {
        float part = sums / (2 * numbers);
        for (int k = 1; k <= numbers; k++)
        {
            yield return Wait.NextFrame;
            EffectManager.instance?.GetMoneyEffect(part, Engine.FindWithTag("Player")?.Transform);
        }
    }
}
