namespace Lintas.Platform.Animation;

/// <summary>
/// One parameter test of a transition. Made through the factories; a transition that names a parameter
/// the animator does not have yet declares it with the type the test implies (If/IfNot bool,
/// Greater/Less float, Equals/NotEqual int, Trigger trigger). <see cref="None"/> means no test.
/// </summary>
public readonly struct AnimatorCondition
{
    private AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold)
    {
        this.parameter = parameter;
        this.mode = mode;
        this.threshold = threshold;
    }

    public string? parameter { get; }
    public AnimatorConditionMode mode { get; }
    public float threshold { get; }

    /// <summary>No test: the transition waits only for its exit time.</summary>
    public static AnimatorCondition None => default;
    public static AnimatorCondition If(string boolParameter) => new(boolParameter, AnimatorConditionMode.If, 0f);
    public static AnimatorCondition IfNot(string boolParameter) => new(boolParameter, AnimatorConditionMode.IfNot, 0f);
    /// <summary>Float or int parameter strictly above <paramref name="threshold"/>.</summary>
    public static AnimatorCondition Greater(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Greater, threshold);
    /// <summary>Float or int parameter strictly below <paramref name="threshold"/>.</summary>
    public static AnimatorCondition Less(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Less, threshold);
    public static AnimatorCondition EqualTo(string intParameter, int value) => new(intParameter, AnimatorConditionMode.Equals, value);
    public static AnimatorCondition NotEqualTo(string intParameter, int value) => new(intParameter, AnimatorConditionMode.NotEqual, value);
    /// <summary>Holds while the trigger is set; firing the transition consumes it.</summary>
    public static AnimatorCondition Trigger(string triggerParameter) => new(triggerParameter, AnimatorConditionMode.Trigger, 0f);

    internal AnimatorParameterType ImpliedType => mode switch
    {
        AnimatorConditionMode.If or AnimatorConditionMode.IfNot => AnimatorParameterType.Bool,
        AnimatorConditionMode.Greater or AnimatorConditionMode.Less => AnimatorParameterType.Float,
        AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => AnimatorParameterType.Int,
        _ => AnimatorParameterType.Trigger,
    };

    internal bool Accepts(AnimatorParameterType type) => mode switch
    {
        AnimatorConditionMode.If or AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
        AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
        AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => type is AnimatorParameterType.Int,
        _ => type is AnimatorParameterType.Trigger,
    };
}
