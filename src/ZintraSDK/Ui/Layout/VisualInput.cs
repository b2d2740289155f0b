namespace ZintraSDK;

/// <summary>A visual object that holds a value the player edits: text inputs and checkboxes.</summary>
public abstract class VisualInput : VisualObject
{
    public virtual void setValue(string? s)
    {
    }

    public virtual string? getValue() => null;
}
