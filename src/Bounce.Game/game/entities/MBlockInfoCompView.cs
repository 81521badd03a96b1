using Bounce.Engine.UI;
using Zentrik.UI;

namespace Bounce.Game.Entities;

/// <summary>A block's number label, the view its template sets.</summary>
public class MBlockInfoCompView : VUIView
{
    public Text? num_text;
}
