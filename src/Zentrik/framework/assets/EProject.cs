namespace Zentrik.Assets;

/// <summary>Bundle projects; Min and Max bound the range.</summary>
public enum EProject
{
    Min = 0,
    Resources = 1,
    Max = 2,
}
