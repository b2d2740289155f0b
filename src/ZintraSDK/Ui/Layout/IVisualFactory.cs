namespace ZintraSDK;

/// <summary>Makes the visual object for a document element, or none for elements that show nothing.</summary>
public interface IVisualFactory
{
    VisualObject? create(DocElement? de);
}
