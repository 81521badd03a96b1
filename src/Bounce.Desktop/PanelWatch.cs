using Zentrik.Core;
using Zentrik.UI;

namespace Bounce.Desktop;

/// <summary>Answers whether a panel, named by its class, has been open for a number of frames while no other panel moves (for screenshots).</summary>
internal static class PanelWatch
{
    public static Func<bool> OpenFor(string panelClass, int frames)
    {
        int openFrames = 0;
        return () =>
        {
            bool open = false, moving = false;
            var ui = V.UIModule();
            if (ui is not null)
                foreach (var logic in ui.allLogicList)
                {
                    if (logic is not VBasePanel p) continue;
                    if (p.GetType().Name == panelClass && p.isOpened) open = true;
                    if (p.isOpening || p.isClosing) moving = true;
                }
            if (moving) open = false;
            openFrames = open ? openFrames + 1 : 0;
            return openFrames >= frames;
        };
    }
}
