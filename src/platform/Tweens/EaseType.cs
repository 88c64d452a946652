namespace Duskhand.Platform.Tweens;

/// <summary>The shape of a tween's progress, by number as tween requests give it. The default is <see cref="EaseOutExpo"/>.</summary>
public enum EaseType
{
    EaseInQuad = 0,
    EaseOutQuad = 1,
    EaseInOutQuad = 2,
    EaseInCubic = 3,
    EaseOutCubic = 4,
    EaseInOutCubic = 5,
    EaseInQuart = 6,
    EaseOutQuart = 7,
    EaseInOutQuart = 8,
    EaseInQuint = 9,
    EaseOutQuint = 10,
    EaseInOutQuint = 11,
    EaseInSine = 12,
    EaseOutSine = 13,
    EaseInOutSine = 14,
    EaseInExpo = 15,
    EaseOutExpo = 16,
    EaseInOutExpo = 17,
    EaseInCirc = 18,
    EaseOutCirc = 19,
    EaseInOutCirc = 20,
    Linear = 21,

    /// <summary>Overshoots and settles like a spring.</summary>
    Spring = 22,
    EaseInBounce = 23,
    EaseOutBounce = 24,
    EaseInOutBounce = 25,
    EaseInBack = 26,
    EaseOutBack = 27,
    EaseInOutBack = 28,
    EaseInElastic = 29,
    EaseOutElastic = 30,
    EaseInOutElastic = 31,

    /// <summary>Swings out towards the end value and back, dying away at the start value.</summary>
    Punch = 32,
}

/// <summary>What a tween does when it reaches its end.</summary>
public enum LoopType
{
    /// <summary>Ends.</summary>
    None = 0,

    /// <summary>Starts over from the start value, without end.</summary>
    Loop = 1,

    /// <summary>Runs back to the start value, then forth again, without end.</summary>
    PingPong = 2,
}

/// <summary>Which axes of a target vector a move or scale changes; the others keep their value.</summary>
[Flags]
public enum TweenAxes
{
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}
