namespace Farm.Platform;

/// <summary>The mixer group a source plays through; each has its own volume on <see cref="AudioSystem"/>.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}
