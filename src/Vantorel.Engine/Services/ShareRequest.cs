namespace Vantorel.Engine;

/// <summary>What a screen hands to the share sheet.</summary>
public sealed record ShareRequest(string Text, string Subject, string Url, IReadOnlyList<string> Files, string MimeType, string ChooserTitle);
