namespace Popsmith.Platform.Tweening;

/// <summary>
/// Easing curves by their authored numbers: 0 unset (plays as the default, out-quad), 1 linear, then the
/// standard families three at a time (in, out, in-out), then the flash family. 36 and 37 belong to the
/// tweening layer and are never authored.
/// </summary>
public enum Ease
{
    Unset = 0,
    Linear = 1,
    InSine = 2,
    OutSine = 3,
    InOutSine = 4,
    InQuad = 5,
    OutQuad = 6,
    InOutQuad = 7,
    InCubic = 8,
    OutCubic = 9,
    InOutCubic = 10,
    InQuart = 11,
    OutQuart = 12,
    InOutQuart = 13,
    InQuint = 14,
    OutQuint = 15,
    InOutQuint = 16,
    InExpo = 17,
    OutExpo = 18,
    InOutExpo = 19,
    InCirc = 20,
    OutCirc = 21,
    InOutCirc = 22,
    InElastic = 23,
    OutElastic = 24,
    InOutElastic = 25,
    InBack = 26,
    OutBack = 27,
    InOutBack = 28,
    InBounce = 29,
    OutBounce = 30,
    InOutBounce = 31,
    Flash = 32,
    InFlash = 33,
    OutFlash = 34,
    InOutFlash = 35,

    /// <summary>Not authored: the value sits at its end from the first moment of play.</summary>
    Instant = 36,

    /// <summary>Not authored: a curve handed over as a function (<see cref="Tween.SetEase(Func{float, float})"/>).</summary>
    Custom = 37,
}

/// <summary>How the repetitions of a looping tween follow each other (the authored numbers).</summary>
public enum LoopType
{
    /// <summary>Each repetition starts again from the start value.</summary>
    Restart = 0,

    /// <summary>Repetitions go forth and back.</summary>
    Yoyo = 1,

    /// <summary>Each repetition continues from where the last one ended, adding the same change.</summary>
    Incremental = 2,
}

/// <summary>How a rotation to Euler angles turns.</summary>
public enum RotateMode
{
    /// <summary>Each angle goes the shorter way round, never more than half a turn.</summary>
    Fast = 0,

    /// <summary>Each angle goes through the full difference, so 360 or more turns that far.</summary>
    FastBeyond360 = 1,
}
