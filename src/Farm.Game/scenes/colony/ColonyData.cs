/*
 * Loads the product and unlock tables from text and checks that they agree with each other.
 * LoadDefault reads the two files while the public FromText takes their text directly; both end in
 * the private FromText, which parses products, then unlocks, then runs the cross-checks. Unlock
 * rows look their products up by name in the dictionary that product parsing fills, so that order
 * is fixed. Bad rows and broken rules add lines to one error list, and the object is returned even
 * when that list is not empty, so a caller has to look at it.
 */
namespace Farm;

/// <summary>
/// The colony's two tables, read from <c>assets/colony/</c> beside the game: the products and the unlock order.
/// Rows that do not read are left out and every problem is listed in <see cref="Errors"/>, along with the rules the
/// save record relies on: product ids from 1 without gaps (at most 18, the wish pictures), one shelf and one pile
/// per product, and piles, shelves and upgrade lines opening in product-id order.
/// </summary>
public sealed class ColonyData
{
    public const string Folder = "assets/colony";
    public const string ProductsFile = "products.txt";
    public const string UnlocksFile = "unlocks.txt";

    /// <summary>Most products a colony may have: customers' wish pictures 0 … 17 are the products, 18 … 20 the moods.</summary>
    public const int MaxProducts = 18;

    /// <summary>
    /// Filled together with Products and keyed without regard to case, so the two tables may spell
    /// a product's name with different capitals.
    /// </summary>
    private readonly Dictionary<string, ProductRow> _byName = new(StringComparer.OrdinalIgnoreCase);

    private ColonyData()
    {
    }

    /// <summary>The products by id: entry i has id i + 1.</summary>
    public List<ProductRow> Products { get; } = new();

    /// <summary>
    /// Kept in file order and not sorted, so Check can compare each row's own number with its place
    /// here.
    /// </summary>
    public List<UnlockRow> Unlocks { get; } = new();

    public List<string> Errors { get; } = new();

    /// <summary>The tables shipped with the game; a missing file leaves its table empty and says so in <see cref="Errors"/>.</summary>
    public static ColonyData LoadDefault()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, Folder);
        // Arguments are evaluated left to right, so both reads have set e1 and e2 before they are
        // passed on as the last two.
        return FromText(Read(Path.Combine(folder, ProductsFile), out var e1), Read(Path.Combine(folder, UnlocksFile), out var e2), e1, e2);
    }

    public static ColonyData FromText(string products, string unlocks) => FromText(products, unlocks, null, null);

    public ProductRow? Product(string? name) => name != null && _byName.TryGetValue(name, out var p) ? p : null;

    private static ColonyData FromText(string products, string unlocks, string? readError1, string? readError2)
    {
        var data = new ColonyData();
        if (readError1 != null) data.Errors.Add(readError1);
        if (readError2 != null) data.Errors.Add(readError2);
        data.ReadProducts(TextTable.Parse(ProductsFile, products));
        // Has to follow ReadProducts: a product row dropped there also makes the unlock rows that
        // name it fail here.
        data.ReadUnlocks(TextTable.Parse(UnlocksFile, unlocks));
        data.Check();
        return data;
    }

    private static string Read(string path, out string? error)
    {
        error = null;
        try
        {
            // A missing file or folder raises a kind of IOException and so becomes an error text,
            // as does denied access; other exceptions reach the caller.
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{Path.GetFileName(path)} could not be read: {e.Message}";
            return "";
        }
    }

    private void ReadProducts(TextTable table)
    {
        foreach (var r in table.Rows)
        {
            // The cell getters record a problem and return a fallback, so even a bad row gets
            // built. A higher count afterwards, say 3 against 2 before, shows that this row was at
            // fault and drops it.
            int before = table.Errors.Count;
            var row = new ProductRow(
                r.Int("id"), r.Required("name"), r.Float("income"), r.Float("exp"), r.Enum("item", ItemShape.Sack), r.Colour("main"), r.Colour("accent"),
                r.Required("picture"), r.Int("tab"), r.Int("title"), r.Float("upgrade", 1f), r.Text("needs"),
                r.Float("plant"), r.Float("grow"), r.Float("harvest"), r.Int("feed"));
            if (Array.IndexOf(SpriteKeys.All, row.Picture) < 0) r.Problem($"'{row.Picture}' is not a sprite key");
            if (table.Errors.Count > before) continue;
            // The first row of a name wins; a later one is kept out of the dictionary and the list
            // alike, so the two stay in step.
            if (!_byName.TryAdd(row.Name, row))
            {
                r.Problem($"a second product named {row.Name}");
                continue;
            }

            Products.Add(row);
        }

        Errors.AddRange(table.Errors);
        // Rows may stand in any order in the file; sorting puts id 1 at index 0, which the
        // numbering check and the lookup by id − 1 in CheckOrder rely on.
        Products.Sort((a, b) => a.Id.CompareTo(b.Id));
    }

    private void ReadUnlocks(TextTable table)
    {
        foreach (var r in table.Rows)
        {
            int before = table.Errors.Count;
            var kind = r.Enum("kind", UnlockKind.Landmark);
            // A "-" reads as null without a problem, and the row gets a pile only when both
            // coordinates have a value.
            float? pileX = r.OptionalFloat("pileX");
            float? pileZ = r.OptionalFloat("pileZ");
            var row = new UnlockRow(
                r.Int("n"), kind, r.Text("model") ?? "", r.Text("product"), new Vector2(r.Float("x"), r.Float("z")), r.Float("turn"),
                new Vector2(r.Float("w"), r.Float("d")), pileX is { } px && pileZ is { } pz ? new Vector2(px, pz) : null,
                new Vector2(r.Float("padX"), r.Float("padZ")), r.Float("price"), r.Float("exp"), r.Int("level"));
            if (row.Product != null && Product(row.Product) == null) r.Problem($"no product named {row.Product}");
            // CheckProducers relies on this rule together with the one above: a producer that gets
            // into Unlocks has a product that can be found.
            if ((row.Produces || kind == UnlockKind.Shelf) && row.Product == null) r.Problem($"a {kind} needs a product");
            if (!ModelFits(row)) r.Problem($"'{row.Model}' is not a model for a {kind}");
            if (table.Errors.Count > before) continue;
            Unlocks.Add(row);
        }

        Errors.AddRange(table.Errors);
    }

    /// <summary>
    /// Crop, animal and machine names match in any case, while farmer, cashier and checkout models
    /// must match exactly. The remaining kinds accept any text.
    /// </summary>
    private static bool ModelFits(UnlockRow row) => row.Kind switch
    {
        UnlockKind.Field or UnlockKind.Orchard => System.Enum.TryParse<CropKind>(row.Model, true, out _),
        UnlockKind.Pen => System.Enum.TryParse<AnimalKind>(row.Model, true, out _),
        UnlockKind.Machine => System.Enum.TryParse<MachineKind>(row.Model, true, out _),
        UnlockKind.Farmer => row.Model is "Farm" or "Farm2" or "Farm3",
        UnlockKind.Cashier or UnlockKind.Checkout => row.Model is "1" or "2",
        _ => true,
    };

    private void Check()
    {
        for (int i = 0; i < Products.Count; i++)
        {
            // Ids 1, 2, 4 report 4 at place 3, and a repeated id shows up the same way: 1, 2, 2
            // reports 2 at place 3.
            if (Products[i].Id != i + 1) Errors.Add($"{ProductsFile}: product ids must run 1, 2, 3 … without gaps; found {Products[i].Id} at place {i + 1}");
        }

        if (Products.Count > MaxProducts) Errors.Add($"{ProductsFile}: {Products.Count} products, at most {MaxProducts}");
        foreach (var p in Products)
        {
            // Checked once the whole table is in, so a product may need one that is listed after
            // it.
            if (p.Needs != null && Product(p.Needs) == null) Errors.Add($"{ProductsFile}: {p.Name} needs an unknown product {p.Needs}");
        }

        for (int i = 0; i < Unlocks.Count; i++)
        {
            if (Unlocks[i].Index != i) Errors.Add($"{UnlocksFile}: entry numbers must run 0, 1, 2 …; found {Unlocks[i].Index} at place {i}");
        }

        CheckProducers();
        CheckOrder(UnlockKind.Shelf, "shelves");
    }

    // Every product: one first producer carrying the pile (no other producer does), pens and machines fed what the
    // product needs, and first producers in id order.
    private void CheckProducers()
    {
        var seen = new HashSet<int>();
        int lastId = 0;
        foreach (var u in Unlocks)
        {
            if (!u.Produces) continue;
            var p = Product(u.Product)!;
            bool fed = u.Kind is UnlockKind.Pen or UnlockKind.Machine;
            // Both sides must agree: a pen or machine has to make a product with a need, a field
            // or orchard one without.
            if (fed != (p.Needs != null)) Errors.Add($"{UnlocksFile} entry {u.Index}: a {u.Kind} of {p.Name} {(fed ? "needs" : "takes no")} input");
            if (seen.Add(p.Id))
            {
                if (u.Pile == null) Errors.Add($"{UnlocksFile} entry {u.Index}: the first producer of {p.Name} carries its pile");
                if (p.Id != lastId + 1) Errors.Add($"{UnlocksFile} entry {u.Index}: piles and upgrade lines open in id order, {p.Name} ({p.Id}) comes after id {lastId}");
                // The maximum keeps one misplaced product from upsetting the rest. For ids opening
                // 1, 3, 2, 4, the 3 is reported (2 was due) and the 2 is reported (4 was due), but
                // 4 passes because lastId stayed at 3.
                lastId = Math.Max(lastId, p.Id);
            }
            else if (u.Pile != null)
            {
                Errors.Add($"{UnlocksFile} entry {u.Index}: {p.Name} has its pile already");
            }
        }

        foreach (var p in Products)
        {
            if (!seen.Contains(p.Id)) Errors.Add($"{UnlocksFile}: nothing produces {p.Name}");
        }
    }

    private void CheckOrder(UnlockKind kind, string what)
    {
        // Indexed by product id itself, hence one slot more than there are products.
        var count = new int[Products.Count + 1];
        int lastId = 0;
        foreach (var u in Unlocks)
        {
            if (u.Kind != kind || Product(u.Product) is not { } p) continue;
            if (++count[p.Id] > 1) Errors.Add($"{UnlocksFile} entry {u.Index}: a second shelf of {p.Name}");
            // Order is judged at a product's first shelf only, so a second shelf gives the
            // duplicate error and not an order error as well.
            if (p.Id != lastId + 1 && count[p.Id] == 1) Errors.Add($"{UnlocksFile} entry {u.Index}: {what} open in id order, {p.Name} ({p.Id}) comes after id {lastId}");
            lastId = Math.Max(lastId, p.Id);
        }

        for (int id = 1; id < count.Length; id++)
        {
            if (count[id] == 0) Errors.Add($"{UnlocksFile}: {Products[id - 1].Name} has no shelf");
        }
    }
}
