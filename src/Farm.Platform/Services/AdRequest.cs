namespace Farm.Platform;

/// <summary>A request for an advert: the default one, without keywords or targeting.</summary>
public sealed class AdRequest
{
    public override string ToString() => "default advert request";
}
