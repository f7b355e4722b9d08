namespace Noctaris.Engine.Platform;

/// <summary>What to hand to the system share sheet: a text, a subject, and optionally a file and a link.</summary>
public sealed record ShareRequest(string Text, string Subject = "", string FilePath = "", string Link = "");
