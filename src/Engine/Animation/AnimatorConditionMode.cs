namespace BerryBrute.Engine.Animation;

/// <summary>What a transition's condition asks of its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A trigger is set (the transition consumes it), or a bool is true.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,

    /// <summary>A float or int is above the threshold.</summary>
    Greater,

    /// <summary>A float or int is below the threshold.</summary>
    Less,

    /// <summary>An int equals the threshold.</summary>
    Equal,

    /// <summary>An int differs from the threshold.</summary>
    NotEqual,
}
