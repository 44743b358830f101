namespace Farm;

/// <summary>
/// Where a checkout is manned: a body tagged "Farmer" (the cashier worker) or "Player" standing in this volume mans
/// <see cref="cashier"/>. When that body leaves, or is no longer active, the counter is unmanned until someone is seen
/// inside again at the next physics step.
/// </summary>
public sealed class CashierWorkPlace : Behaviour
{
    public Cashier? cashier;

    /// <summary>The body that mans the counter, the last one seen inside.</summary>
    public GameObject? currentCashier;

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.GameObject;
        if (cashier == null) return;
        if (body.CompareTag("Farmer"))
        {
            cashier.cashierIsHere = true;
            currentCashier = body;
        }
        else if (body.CompareTag("Player"))
        {
            cashier.playerIsHere = true;
            currentCashier = body;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject == currentCashier) Leave();
    }

    protected override void Update()
    {
        if (currentCashier != null && !(currentCashier.Alive() && currentCashier.ActiveInHierarchy)) Leave();
    }

    private void Leave()
    {
        currentCashier = null;
        if (cashier == null) return;
        cashier.cashierIsHere = false;
        cashier.playerIsHere = false;
    }
}
