namespace Lintas.Platform.Animation;

/// <summary>The test an <see cref="AnimatorCondition"/> applies to its parameter.</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual, Trigger }
