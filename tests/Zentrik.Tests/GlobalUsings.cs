// Each folder of the framework and the game is its own namespace; a test may reach any of them.
global using Zentrik.Assets;
global using Zentrik.Audio;
global using Zentrik.Content;
global using Zentrik.Core;
global using Zentrik.Data;
global using Zentrik.Pools;
global using Zentrik.Scenes;
global using Zentrik.State;
global using Zentrik.UI;
// The engine keeps the preferences interface and store in Core and shaders in Rendering.
global using Bounce.Engine.Core;
global using Bounce.Engine.Rendering;
// Colours, rectangles and gradients live in the engine's Maths namespace.
global using Bounce.Engine.Maths;
