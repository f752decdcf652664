namespace Lintas.Platform.Rendering;

/// <summary>World: particles stay where they were emitted (smoke behind a moving bus). Local: they move with the object.</summary>
public enum ParticleSystemSimulationSpace { Local, World }
