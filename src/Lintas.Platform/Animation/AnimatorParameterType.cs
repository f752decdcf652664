namespace Lintas.Platform.Animation;

/// <summary>Kinds of animator parameters. A trigger stays set until a transition that tests it fires or it is reset.</summary>
public enum AnimatorParameterType { Float, Int, Bool, Trigger }
