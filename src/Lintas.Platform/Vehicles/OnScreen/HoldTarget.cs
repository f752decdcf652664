namespace Lintas.Platform.Vehicles.OnScreen;

/// <summary>Which on-screen driving value a <see cref="HoldButton"/> writes into <see cref="VehicleKit"/>.</summary>
public enum HoldTarget { None, SteerLeft, SteerRight, Gas, Brake }
