namespace Vantorel.Engine;

/// <summary>What a screen hands to the share sheet.</summary>
public sealed record ShareRequest(string text, string subject, string url, IReadOnlyList<string> files, string mimeType, string chooserTitle);
