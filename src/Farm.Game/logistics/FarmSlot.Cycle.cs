/*
 * Drives a slot's production frame by frame: Update advances the clocks, then calls ManageFarm,
 * which acts only once the current status has run its length, and TreeGrowing, which sizes plants
 * from the same clock. Fields and pens move from Plant through growing to ready; leaving ready
 * starts ToStack, which keeps launching items while the status is already back at 0. Machines
 * branch off to ManageMachine, where the status follows the loaded quantity and conversion has its
 * own clock.
 */
namespace Farm;

public sealed partial class FarmSlot
{
    public const float HarvestFlight = 0.5f;

    private void ManageFarm()
    {
        if (isFactory)
        {
            ManageMachine();
            return;
        }

        if (!isFarm && !isCattle) return;

        completeTime = farmStatus switch
        {
            0 => plantTime,
            1 => growTime,
            _ => harvestTime,
        };
        // A status of zero length still waits for its clock to run once, so nobody harvests an empty field.
        if (time <= 0f || time < completeTime) return;

        switch (farmStatus)
        {
            case 0:
                Plant();
                break;
            case 1:
                time = 0f;
                if (isFarm) SetSway(true);
                UpdateFarmStautus();
                break;
            default:
                time = 0f;
                StartSequence(ToStack());
                UpdateFarmStautus();
                break;
        }
    }

    /// <summary>
    /// Hands over the materials across as many frames as the carrier needs, keeping its place in
    /// _nextMaterial. With two materials, a second one refused while the first transfer runs is
    /// retried from index 1, without repeating the first.
    /// </summary>
    private void Plant()
    {
        // Without a farmer the clock stays where it is, so the step is tried again next frame.
        if (workingFarmer == null) return;
        var carrier = CarrierOf(workingFarmer);
        time = 0f;

        // Several materials go one after another; the carrier runs one transfer at a time.
        if (_nextMaterial == 0) _hadMaterial = CheckCart(carrier);
        for (; _nextMaterial < materialsNeeded.Length; _nextMaterial++)
        {
            if (carrier == null || matPlace == null
                || !carrier.Remove(Name, materialsNeeded[_nextMaterial], matPlace, feedMax, true, null))
            {
                // A full clock gets past ManageFarm's time check next frame, so the retry does not
                // wait another plantTime.
                time = completeTime;
                return;
            }
        }

        _nextMaterial = 0;
        for (int i = 0; i < products.Length; i++)
        {
            if (!products[i].Alive()) continue;
            products[i].SetActive(true);
            // ToStack halved the height of a harvested visual, so pens restore the scale recorded
            // in Start; fields are resized by TreeGrowing instead.
            if (isCattle) products[i].Transform.LocalScale = _restScales[i];
        }

        if (isFarm) SetSway(false);

        // The hand-offs may have emptied the carrier by now, so the check made before the first
        // one counts too. If both fail, the status stays 0 and the planting clock runs again from
        // zero.
        if (_hadMaterial || CheckCart(carrier))
        {
            UpdateFarmStautus();
            workingFarmer = null;
        }
    }

    private void ManageMachine()
    {
        farmStatus = matPlace != null && matPlace.currentQuantity > 0 ? 1 : 0;
        animator?.SetBool("Work", farmStatus == 1);

        if (workingFarmer != null && time >= plantTime)
        {
            time = 0f;
            var carrier = CarrierOf(workingFarmer);
            if (carrier != null && matPlace != null)
            {
                // Passing false for destroy lets an item go only to a deposit slot without a
                // child, unlike planting, which passes true.
                for (int i = 0; i < materialsNeeded.Length; i++) carrier.Remove(Name, materialsNeeded[i], matPlace, feedMax, false, null);
            }
        }

        // Update also advances machineTime while someone with a listed material stands here, so a
        // conversion can be due as soon as they leave.
        if (machineTime >= growTime && farmStatus == 1 && workingFarmer == null)
        {
            machineTime = 0f;
            // Status 1 was set above only with a non-null matPlace, so this access holds.
            var slots = matPlace!.pos;
            for (int i = slots.Length - 1; i >= 0; i--)
            {
                if (!slots[i].Alive() || slots[i].Transform.ChildCount == 0) continue;
                ItemPool.Release(slots[i].Transform.GetChild(0).GameObject);
                StartSequence(ToStack());
                break;
            }

            matPlace.currentQuantity--;
        }
    }

    /// <summary>Advances fields and pens to the next status, from 2 back to 0.</summary>
    public void UpdateFarmStautus()
    {
        time = 0f;
        farmStatus = farmStatus >= 2 ? 0 : farmStatus + 1;
    }

    /// <summary>
    /// Launches one item per living product visual, a Cart.Step apart, then awards experience once
    /// for the whole run, however many items flew.
    /// </summary>
    private IEnumerator<Wait> ToStack()
    {
        for (int i = 0; i < products.Length; i++)
        {
            var visual = products[i];
            if (goodsPrefabs == null || !visual.Alive()) continue;
            var item = ItemPool.Rent(this, goodsPrefabs);
            var scale = visual.Transform.LocalScale;
            visual.Transform.LocalScale = new Vector3(scale.X, scale.Y / 2f, scale.Z);
            visual.SetActive(false);
            item.Transform.Position = visual.Transform.Position;
            if (stack != null) ParabolicMovement(item, stack.Transform.Position, HarvestFlight, Cart.Height, Landing.Harvest(item, stack));
            else ItemPool.Release(item);
            yield return Wait.Seconds(Cart.Step);
        }

        var gm = GameManager.instance;
        // The share falls with progress: 17 unlocked gives 1, 18 gives 0.75 and 35 gives 0.5, so 4
        // exp at 20 unlocked yields 3.
        float f = gm == null || gm.currentUnlocked < 18 ? 1f : gm.currentUnlocked < 35 ? 0.75f : 0.5f;
        float exp = stack?.productToShow?.exp ?? 0f;
        EffectManager.instance?.GetExpEffect(exp * f, Engine.FindWithTag("Player")?.Transform);
    }

    private void TreeGrowing()
    {
        // Requiring a positive growTime also protects the divisions below.
        if (!isFarm || farmStatus != 1 || !(growTime > 0f)) return;
        float g = growTime;
        float t = time;
        if (noFruit)
        {
            Scale(products, Vector3.One * (t / g * 0.75f + 0.25f));
        }
        else if (t < g * 0.5f)
        {
            // Plants grow from 0.375 to almost 1.5 over the first half, while fruits stay at 0.1.
            Scale(products, new Vector3(1.5f) * (t / (0.5f * g) * 0.75f + 0.25f));
            Scale(fruits, new Vector3(0.1f));
        }
        else if (t > g * 0.5f)
        {
            // The ratio is already about 1 here and nears 2: with growTime 10, fruits are about
            // 0.5 just after 5 s and approach 0.975 at 10 s.
            Scale(fruits, new Vector3(0.5f) * (t / (0.5f * g) * 0.95f + 0.05f));
        }
    }

    private static void Scale(GameObject[] visuals, Vector3 scale)
    {
        for (int i = 0; i < visuals.Length; i++)
        {
            if (visuals[i].Alive()) visuals[i].Transform.LocalScale = scale;
        }
    }

    private void SetSway(bool on)
    {
        for (int i = 0; i < products.Length; i++)
        {
            var p = products[i];
            // Only the first child is searched for a PlantPhysic; plants without one, or with no
            // sway set, are left alone.
            if (!p.Alive() || p.Transform.ChildCount == 0) continue;
            if (p.Transform.GetChild(0).GameObject.GetComponent<PlantPhysic>() is { sway: { } sway }) sway.Enabled = on;
        }
    }

    /// <summary>The world flight arc (see <see cref="Farm.ParabolicMovement.World"/>).</summary>
    public void ParabolicMovement(GameObject go, Vector3 targetPosition, float duration, float height, Action? OnComplete) =>
        Farm.ParabolicMovement.World(go, targetPosition, duration, height, OnComplete);
}
