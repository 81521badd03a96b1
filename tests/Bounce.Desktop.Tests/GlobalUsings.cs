// The engine keeps the preferences interface and store in Core and shaders in Rendering.
global using Bounce.Engine.Core;
global using Bounce.Engine.Rendering;
