namespace OstrelVolley.Game.Game;

/// <summary>What <see cref="RecordXmlReader"/> made of a stored document.</summary>
internal enum RecordXmlVerdict
{
    /// <summary>A clean read: the record the serialiser would have made.</summary>
    Read,

    /// <summary>Well-formed, but holding something the record does not know (the serialiser reads it "unclean").</summary>
    Unclean,

    /// <summary>Not a readable document (the serialiser throws on it).</summary>
    Malformed,

    /// <summary>Something this reader does not decide (comments, type or nil attributes and the like): the serialiser decides.</summary>
    Unsure,
}
