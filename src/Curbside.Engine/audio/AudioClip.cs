namespace Curbside.Engine;

/// <summary>A sound by name, with its length in seconds. The desktop synthesises the samples for each name.</summary>
public sealed record AudioClip(string Name, float Length);
