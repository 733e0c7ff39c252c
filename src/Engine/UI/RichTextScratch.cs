using OstrelVolley.Engine.Mathematics;

namespace OstrelVolley.Engine.UI;

/// <summary>The colour and size stacks of a rich-text parse, kept by a label between its parses.</summary>
public sealed class RichTextScratch
{
    internal List<Color> Colors { get; } = new();

    internal List<float> Sizes { get; } = new();
}
