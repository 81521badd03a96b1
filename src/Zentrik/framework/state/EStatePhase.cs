
namespace Zentrik.State;

/// <summary>How far a state got: not active, running, ended without success, ended with success.</summary>
public enum EStatePhase { Empty = 0, Doing = 1, Break = 2, Complete = 3 }

/// <summary>Whether a state is the machine's single trunk state or one of its branch states.</summary>
public enum EStateLevel { Trunk = 0, Branch = 1 }
