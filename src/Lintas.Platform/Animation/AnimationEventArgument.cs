namespace Lintas.Platform.Animation;

/// <summary>Which argument a named animation event passes to the method it calls.</summary>
public enum AnimationEventArgument { None, String, Int, Float }
