using Bounce.Engine.Core;

namespace Zentrik.UI;

/// <summary>Sits on the root of a panel or component template; screens derive views whose fields name the template's elements.</summary>
public class VUIView : Component
{
}
