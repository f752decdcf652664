namespace Lintas.Game.Rewards;

/// <summary>A points bar of the reward menus, as <see cref="FillBarScript"/>.</summary>
public sealed class FillBarScriptFF1 : FillBarScript { }
