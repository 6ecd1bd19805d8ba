namespace Zibor.Engine.Rendering;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the object (a trail that follows, a halo).</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the object moves (dust, sparks left behind).</summary>
    World,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the living ones play out.</summary>
    StopEmitting,

    /// <summary>No new particles and the living ones vanish now.</summary>
    StopEmittingAndClear,
}

public enum ParticleVelocityMode
{
    /// <summary>Speed <see cref="ParticleSystem.StartSpeed"/> along <see cref="ParticleSystem.Direction"/> ± half of <see cref="ParticleSystem.Spread"/>.</summary>
    Cone,

    /// <summary>Each velocity component picked between <see cref="ParticleSystem.VelocityMin"/> and <see cref="ParticleSystem.VelocityMax"/>.</summary>
    Range,
}

/// <summary>What a system does to its object once it has finished playing (not looping, all particles gone).</summary>
public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}

/// <summary><see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
