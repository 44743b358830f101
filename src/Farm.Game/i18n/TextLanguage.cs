namespace Farm;

/// <summary>One row of the text table: the row's authored number and its English and Vietnamese texts.</summary>
public sealed class TextLanguage
{
    public int id;
    public string eng = "";
    public string vni = "";
}
