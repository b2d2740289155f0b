namespace Engine.Ui;

/// <summary>What a text field holds, which decides the characters it takes and how it shows them.</summary>
public enum TextContentType
{
    Standard,

    /// <summary>Shown as one mask character per character typed.</summary>
    Password,

    /// <summary>Only the characters an e-mail address may hold, with a single '@'.</summary>
    Email,
}
