namespace Bounce.Engine.Rendering;

/// <summary>What produced a draw item; the render list counts them by kind.</summary>
public enum RenderItemKind { Sprite, Line, Trail, Text, Image, Particle, Other }
