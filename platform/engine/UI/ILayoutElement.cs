namespace Vallorin.Engine.UI;

/// <summary>Sizes a layout group asks of a child; -1 means "no opinion". The highest priority wins, ties take the largest.</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}
