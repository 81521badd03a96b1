namespace Zentrik.UI;

/// <summary>A panel inside a panel, opened and closed with its owner.</summary>
public class VSubPanel : VBasePanel
{
}
