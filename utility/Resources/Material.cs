using Korvel.Engine.Mathematics;

namespace Korvel.Utility;

/// <summary>A surface asset: a name and a base colour. Shared by whoever loads it, never copied.</summary>
/// <param name="name">The material's name.</param>
/// <param name="color">The base colour.</param>
public sealed record Material(string name, ColorRGBA color);
