namespace Korvel.Utility;

/// <summary>A picture asset, known by its name in the program's sprite set (the engine draws nothing itself).</summary>
/// <param name="name">The picture's name, as a UI image's sprite names it.</param>
public sealed record Sprite(string name);
