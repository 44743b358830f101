namespace Farm;

public sealed partial class ColonyBuilder
{
    private static readonly Color PadBorder = Color.Hex("#FFE14D");

    private readonly HashSet<int> _linesPlaced = new();

    /// <summary>
    /// One object per row of the unlock table: child 0 the content the entry reveals, child 1 its pad (tagged
    /// "Unlock"). The first producer of each product carries the product's upgrade line on the entry itself.
    /// </summary>
    private GameObject[] BuildEntries()
    {
        var entries = new GameObject[Data.Unlocks.Count];
        for (int i = 0; i < entries.Length; i++)
        {
            var row = Data.Unlocks[i];
            var entry = ModelBuilder.Root(_s, $"Entry {row.Index} {row.Kind} {row.Product ?? row.Model}");
            var content = Content(entry.Transform, row);
            Pad(entry.Transform, row, content);
            if (row.Produces && Data.Product(row.Product) is { } p && _linesPlaced.Add(p.Id)) Line(entry, content, row, p);
            entries[i] = entry;
        }

        return entries;
    }

    private GameObject Content(Transform entry, UnlockRow row)
    {
        var at = new Vector3(row.Position.X, 0f, row.Position.Y);
        var content = Shapes.Group(entry, $"{row.Kind} {row.Product ?? row.Model}", at, row.Turn);
        var goods = Catalog.Of(Data, row.Product);
        switch (row.Kind)
        {
            case UnlockKind.Field: Field(content, row, goods!); break;
            case UnlockKind.Orchard: Orchard(content, row, goods!); break;
            case UnlockKind.Pen: Pen(content, row, goods!); break;
            case UnlockKind.Machine: MachineSlot(content, row, goods!); break;
            case UnlockKind.Shelf: ShelfStand(content, goods!); break;
            case UnlockKind.Checkout: Checkout(1, content); break;
            case UnlockKind.Cashier: CashierWorker(content, int.Parse(row.Model, System.Globalization.CultureInfo.InvariantCulture) - 1); break;
            case UnlockKind.Farmer: FarmHand(content, row.Model); break;
            case UnlockKind.Shipper: ShipperHand(content, row.Index); break;
            case UnlockKind.Area: Area(content, row.Model); break;
            case UnlockKind.Landmark: Landmark(content); break;
        }

        return content;
    }

    /// <summary>The unlock pad: a glowing square with the price on the ground, a spinning picture of what it opens, and a pulsing border.</summary>
    private GameObject Pad(Transform entry, UnlockRow row, GameObject content)
    {
        var pad = Shapes.Group(entry, "Pad", new Vector3(row.Pad.X, 0.02f, row.Pad.Y));
        pad.Tag = "Unlock";
        // The pad turns itself 90° about its up axis when it starts; its looks turn back so the price reads from the south.
        var look = Shapes.Group(pad.Transform, "Look");
        look.Transform.LocalRotation = Shapes.Yaw(-90f);
        var price = PadModels.PadLook(look.Transform, out var coin);
        price.Value = UIManager.FormatNumber(row.Price);
        if (Catalog.Of(Data, row.Product) is { } goods && row.Kind != UnlockKind.Area)
        {
            coin.SetActive(false);
            var icon = Shapes.Group(look.Transform, "Icon", new Vector3(0f, 0.75f, 0.35f));
            icon.Transform.LocalScale = new Vector3(1.8f);
            var p = Data.Product(row.Product)!;
            ItemModels.Build(icon.Transform, p.Item, p.Main, p.Accent);
            var spin = icon.AddComponent<SpinAnimation>();
            spin.spinDuration = 4f;
            spin.isLooping = true;
        }

        var border = PadModels.ZoneBorder(look.Transform, "Border", new Vector2(PadModels.PadSize + 0.5f, PadModels.PadSize + 0.5f), new Vector3(0f, 0.05f, 0f), PadBorder);
        var pulse = pad.AddComponent<Interact>();
        pulse.border = border;

        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = new Vector3(PadModels.PadSize, 1f, PadModels.PadSize);
        var unlock = pad.AddComponent<Unlock>();
        unlock.priceText = price;
        unlock.unlock = content;
        unlock.price = row.Price;
        unlock.exp = row.Exp;
        unlock.minLevel = row.Level;
        return pad;
    }

    /// <summary>The product's upgrade line: two extras in the content that its levels switch on (a sign, then a trophy).</summary>
    private void Line(GameObject entry, GameObject content, UnlockRow row, ProductRow p)
    {
        var line = entry.AddComponent<LevelMangament>();
        line.goods = Catalog.Goods[p.Id - 1];
        line.multiple = p.Upgrade;
        line.titleIndex = p.Title;
        line.type = p.Tab;
        line.sprite = Catalog.Picture(p.Id);
        line.spriteTint = Catalog.Tints[p.Id - 1];

        var c = content.Transform;
        var spot = ExtraSpot(row);
        var sign = SceneryModels.Sign(c, spot, 180f - row.Turn, p.Main);
        sign.Name = "Upgrade 1";
        var trophy = Shapes.Group(c, "Upgrade 2", spot + new Vector3(0f, 0f, row.Turn == 0f ? -1.3f : 1.3f));
        Shapes.Cylinder(trophy.Transform, new Vector3(0f, 0.35f, 0f), new Vector3(0.5f, 0.7f, 0.5f), Paint.White, "Plinth");
        Shapes.Cone(trophy.Transform, new Vector3(0f, 0.95f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Paint.Gold, "Cup", Shapes.Pitch(180f));
        Shapes.Ball(trophy.Transform, new Vector3(0f, 1.3f, 0f), 0.3f, Paint.Gold, "Star");
        line.unlocks = new[] { sign, trophy };
    }

    /// <summary>Where a producer's upgrade extras stand, in its content's own space: beside it, on the camera side.</summary>
    private static Vector3 ExtraSpot(UnlockRow row) => row.Kind switch
    {
        UnlockKind.Machine => new Vector3(-2.2f, 0f, -0.6f),
        _ => new Vector3(row.Size.X / 2f + 0.8f, 0f, row.Size.Y / 2f - 0.5f),
    };
}
