namespace Lintas.Game.World;

/// <summary>Listener of the sky's and the weather's moments (day, night, almost, raining, sunny).</summary>
public delegate void OnDayChangedEventListener();
