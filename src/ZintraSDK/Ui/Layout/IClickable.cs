namespace ZintraSDK;

/// <summary>An element of the popup on screen that a click reaches: what the test automation lists and presses.</summary>
public interface IClickable
{
    string toString();

    void click();
}
