namespace Farm;

/// <summary>One line of the products table: a product's sale value, experience, looks and how it is made.</summary>
public sealed record ProductRow(
    int Id,
    string Name,
    float Income,
    float Exp,
    ItemShape Item,
    Color Main,
    Color Accent,
    string Picture,
    int Tab,
    int Title,
    float Upgrade,
    string? Needs,
    float Plant,
    float Grow,
    float Harvest,
    int Feed);
