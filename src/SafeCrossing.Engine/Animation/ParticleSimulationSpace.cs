namespace SafeCrossing.Engine.Animation;

/// <summary>Whether live particles stay where they were born or travel with their object.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles live in the world: moving the object leaves them behind.</summary>
    World,

    /// <summary>Particles live in the object's space and move with it.</summary>
    Local,
}
