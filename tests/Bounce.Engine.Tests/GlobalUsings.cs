// Types the engine keeps in its lower layers (the preferences interface in Core, shaders in Rendering); a test may reach any of them.
global using Bounce.Engine.Core;
global using Bounce.Engine.Rendering;
// Colours, rectangles and gradients live in the engine's Maths namespace.
global using Bounce.Engine.Maths;
