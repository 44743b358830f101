namespace Farm;

public sealed partial class AIController
{
    /// <summary>Units of a material fetched for a machine waiting for it; a field gets one.</summary>
    public const int MachineFetch = 10;

    private IEnumerator<Wait> ScanFarms()
    {
        while (true)
        {
            FindFarmsThatNeedsWorker();
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>Rebuilds the slots of <see cref="tagFarm"/>, the piles, the planting and harvest jobs and the materials to fetch.</summary>
    public void FindFarmsThatNeedsWorker()
    {
        farms.Clear();
        _tagged.Clear();
        if (tagFarm.Length > 0) Engine.FindGameObjectsWithTag(tagFarm, _tagged);
        for (int i = 0; i < _tagged.Count; i++)
        {
            if (_tagged[i].GetComponent<FarmSlot>() is { } slot) farms.Add(slot);
        }

        stacks.Clear();
        _tagged.Clear();
        Engine.FindGameObjectsWithTag("Stack", _tagged);
        for (int i = 0; i < _tagged.Count; i++)
        {
            if (_tagged[i].GetComponent<Stack>() is { } pile) stacks.Add(pile);
        }

        currentHarvestFarms.Clear();
        currentWorkingFarms.Clear();
        numberOfMats.Clear();
        for (int i = 0; i < farms.Count; i++)
        {
            var slot = farms[i];
            if (slot.farmStatus == 0 && slot.workingFarmer == null)
            {
                if (slot.materialsNeeded.Length == 0) currentWorkingFarms.Add(slot);
                else if (PileFor(slot) is { currentQuantity: not 0 }) currentWorkingFarms.Add(slot);
            }

            if (slot.farmStatus == 2 && slot.workingFarmer == null) currentHarvestFarms.Add(slot);
        }

        for (int i = 0; i < currentWorkingFarms.Count; i++)
        {
            var w = currentWorkingFarms[i];
            var materials = w.materialsNeeded;
            for (int j = 0; j < materials.Length; j++)
            {
                int m = materials[j];
                if (Carries(m) || PileFor(w) is not { currentQuantity: not 0 }) continue;
                int units = w.isFarm ? 1 : w.isFactory ? MachineFetch : 0;
                for (int k = 0; k < units; k++) numberOfMats.Add(m);
            }
        }
    }

    // The last known pile holding one of the slot's materials.
    private Stack? PileFor(FarmSlot slot)
    {
        Stack? found = null;
        for (int i = 0; i < stacks.Count; i++)
        {
            if (stacks[i].Alive() && Array.IndexOf(slot.materialsNeeded, IdOf(stacks[i])) >= 0) found = stacks[i];
        }

        return found;
    }

    private void FarmerStep()
    {
        WorkFarm();
        HarvestFarm();
        if (agent != null && agent.Velocity != Vector3.Zero) tool?.SetActive(false);
    }

    /// <summary>Chooses a slot to plant, with the materials carried or after fetching them.</summary>
    public void WorkFarm()
    {
        if (working || currentWorkingFarms.Count == 0 || harvesting || takingMat) return;
        if (HandingOff) return;
        var c = currentWorkingFarms[Random.Range(0, currentWorkingFarms.Count)];
        if (!c.Alive() || c.workingFarmer != null) return;

        if (Carried > 0)
        {
            int first = FirstCarriedId;
            for (int i = 0; i < farms.Count; i++)
            {
                var f = farms[i];
                if (f.Alive() && f.materialsNeeded.Length > 0 && f.farmStatus == 0 && f.workingFarmer == null && f.materialsNeeded[0] == first)
                {
                    TakeJob(f);
                    return;
                }
            }

            cart!.Clear();
        }

        if (c.materialsNeeded.Length == 0 || c.farmStatus != 0) TakeJob(c);
        else GetMats();
    }

    // Items of a running hand-off are still listed as carried although a slot already has them; choosing by them would
    // send the worker empty-handed to a slot it can never plant. (A take runs under the carrier's own name.)
    private bool HandingOff => cart != null && cart.taking && !cart.objectUsingCart.Contains(GameObject.Name);

    private void TakeJob(FarmSlot slot)
    {
        destination = slot.AIWorkingSpot;
        currentFarmWorkingOn = slot;
        working = true;
    }

    /// <summary>Heads for a stocked pile of the first material on the fetch list.</summary>
    public void GetMats()
    {
        if (numberOfMats.Count == 0 || takingMat || working || harvesting) return;
        int wanted = numberOfMats[0];
        for (int i = 0; i < stacks.Count; i++)
        {
            var pile = stacks[i];
            if (!pile.Alive() || IdOf(pile) != wanted || pile.currentQuantity <= 0) continue;
            takingMat = true;
            destination = pile.GameObject;
            currentMatNeeded = wanted;
        }
    }

    /// <summary>With nothing to plant and nothing carried, heads for a slot that is ready.</summary>
    public void HarvestFarm()
    {
        if (harvesting || currentHarvestFarms.Count == 0 || currentWorkingFarms.Count > 0 || working || takingMat) return;
        if ((cart?.inCart ?? 0) != 0) return;
        var h = currentHarvestFarms[Random.Range(0, currentHarvestFarms.Count)];
        if (!h.Alive()) return;
        destination = h.AIWorkingSpot;
        currentHarvestingFarm = h;
        harvesting = true;
    }

    private void FarmerAtPile(GameObject body)
    {
        var pile = body.GetComponent<Stack>();
        if (pile == null || !takingMat || IdOf(pile) != currentMatNeeded) return;
        cart?.Clear();
        int wanted = 0;
        for (int i = 0; i < numberOfMats.Count; i++)
        {
            if (numberOfMats[i] == currentMatNeeded) wanted++;
        }

        cart?.FarmerAdd(pile, wanted);
        for (int i = numberOfMats.Count - 1; i >= 0; i--)
        {
            if (numberOfMats[i] == currentMatNeeded) numberOfMats.RemoveAt(i);
        }

        takingMat = false;
        working = false;
    }

    private void FarmerAtSlot(GameObject body)
    {
        var slot = body.GetComponent<FarmSlot>();
        if (slot == null) return;
        if (working && slot == currentFarmWorkingOn)
        {
            currentWorkingFarms.Remove(slot);
            StartSequence(GrowFarm());
        }

        if (harvesting && CheckCompletePath()) StartSequence(Harvest());

        bool still = agent == null || agent.Velocity == Vector3.Zero;
        bool works = slot.workingFarmer == GameObject && still;
        tool?.SetActive(works);
        animator?.SetBool("Work", works);
    }

    /// <summary>Ends a planting job: a pen after its planting time and a half second, other slots once planted.</summary>
    public IEnumerator<Wait> GrowFarm() => JobEnd(grow: true);

    /// <summary>Ends a harvest job; a slot that needs no materials is planted again first.</summary>
    public IEnumerator<Wait> Harvest() => JobEnd(grow: false);

    // A worker standing in its slot asks for a job end every physics step while the job lasts, and each runs out as
    // the job's own would; they come from a pool of this worker's instead of a new iterator each.
    private JobEndRun JobEnd(bool grow) => (_jobEnds.Count > 0 ? _jobEnds.Pop() : new JobEndRun(this)).Rented(grow);

    private readonly Stack<JobEndRun> _jobEnds = new();

    // GrowFarm and Harvest as one state machine. Planting: a pen waits its planting time and a half second, another
    // slot waits while it is still being planted. Harvest: waits the slot's harvest time and a half second, then ends
    // at once when the farm then in hand needs materials, or once it is no longer being planted.
    private sealed class JobEndRun : IEnumerator<Wait>
    {
        private const int First = 0, AfterWait = 1, Polling = 2, Over = 3;

        private readonly AIController _ai;
        private bool _grow;
        private int _step;
        private bool _out;

        public JobEndRun(AIController ai) => _ai = ai;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public JobEndRun Rented(bool grow)
        {
            _grow = grow;
            _step = First;
            _out = true;
            Current = default;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case First:
                    return _grow ? FirstOfPlanting() : FirstOfHarvest();
                case AfterWait:
                    if (_grow) return Done(endJobs: true);
                    if (_ai.currentHarvestingFarm is { materialsNeeded.Length: > 0 }) return Done(endJobs: true);
                    return Poll();
                case Polling:
                    return Poll();
                default:
                    return false;
            }
        }

        private bool FirstOfPlanting()
        {
            var slot = _ai.currentFarmWorkingOn;
            if (slot == null) return Done(endJobs: false);
            if (!slot.isCattle) return Poll();
            Current = Wait.Seconds(slot.plantTime + 0.5f);
            _step = AfterWait;
            return true;
        }

        private bool FirstOfHarvest()
        {
            var slot = _ai.currentHarvestingFarm;
            if (slot == null) return Done(endJobs: false);
            Current = Wait.Seconds(slot.harvestTime + 0.5f);
            _step = AfterWait;
            return true;
        }

        private bool Poll()
        {
            var farm = _grow ? _ai.currentFarmWorkingOn : _ai.currentHarvestingFarm;
            if (farm is { farmStatus: 0 })
            {
                Current = Wait.Seconds(0.2f);
                _step = Polling;
                return true;
            }

            return Done(endJobs: true);
        }

        private bool Done(bool endJobs)
        {
            _step = Over;
            if (endJobs) _ai.EndJobs();
            return false;
        }

        public void Reset() => _step = First;

        // The runner disposes of every sequence it ends; that hands the run back.
        public void Dispose()
        {
            _step = Over;
            if (!_out) return;
            _out = false;
            _ai._jobEnds.Push(this);
        }
    }

    private void EndJobs()
    {
        working = false;
        takingMat = false;
        harvesting = false;
    }
}
