namespace Farm.Platform;

/// <summary>How particles are drawn.</summary>
public enum ParticleShape
{
    /// <summary>Soft round sprites turned to face the camera (dust, smoke).</summary>
    Billboard,
    /// <summary>Small lit-free spheres (confetti-like bursts that read from every angle).</summary>
    Sphere,
}
