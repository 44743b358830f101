namespace Farm.Platform;

/// <summary>Why an advert did not load or show.</summary>
public sealed class AdError
{
    /// <summary>No unit identifier was given.</summary>
    public const int InvalidRequest = 1;

    /// <summary>The service has no advert to give.</summary>
    public const int NoFill = 3;

    /// <summary>The advert could not cover the screen.</summary>
    public const int ShowFailed = 4;

    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }

    public string Message { get; }

    /// <summary>The printable description.</summary>
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}
