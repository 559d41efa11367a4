namespace LongboardRun.TestSupport;

/// <summary>What a mutation does to a level file.</summary>
public enum LevelMutationKind
{
    /// <summary>A value replaced by a number at the edge of what a field or single precision holds.</summary>
    ExtremeNumber,
    /// <summary>A number moved a hair past (or onto) where it was: 30 becomes 30.00000001.</summary>
    NudgedNumber,
    /// <summary>A whole number written as 4.0 or 4e0, or a fraction where one is wanted.</summary>
    WholeNumberForm,
    /// <summary>A value replaced by null.</summary>
    Null,
    /// <summary>A field or list entry left out.</summary>
    Drop,
    /// <summary>A field nobody knows.</summary>
    UnknownField,
    /// <summary>A value replaced by a text: blank in some alphabet, a colour, a scenery.</summary>
    Text,
    /// <summary>A text holding half a surrogate pair ("\ud800").</summary>
    LoneSurrogate,
    /// <summary>A barrier given both motions, or one of them as null.</summary>
    BothMotions,
    /// <summary>A list padded past its 1 000 entries.</summary>
    LongList,
    /// <summary>A list's entries stacked on one spot: the first one given again and again.</summary>
    Stacked,
    /// <summary>A field given twice.</summary>
    DuplicateKey,
    /// <summary>Bytes that are not UTF-8 inside a text.</summary>
    NotUtf8,
}
