// The engine keeps the preferences interface and store in Core and shaders in Rendering.
global using Bounce.Engine.Core;
global using Bounce.Engine.Rendering;
// Colours, rectangles and gradients live in the engine's Maths namespace.
global using Bounce.Engine.Maths;
