namespace Zentrik.Pools;

// Plain asset and instance pools that differ only by name.

/// <summary>Textures for panels.</summary>
public class VTexturePool : VNoneInstancePool { public VTexturePool() : base("Texture") { } }
/// <summary>Audio clips.</summary>
public class VAudioPool : VNoneInstancePool { public VAudioPool() : base("Audio") { } }
/// <summary>Pooled UI components.</summary>
public class VComponentPool : VMultInstancePool { public VComponentPool() : base("Component") { } }
/// <summary>UI panels.</summary>
public class VPanelPool : VMultInstancePool { public VPanelPool() : base("Panel") { } }
/// <summary>Game models: balls, blocks, props, the aim line.</summary>
public class VPrefabPool : VMultInstancePool { public VPrefabPool() : base("Prefab") { } }
/// <summary>Scene effects.</summary>
public class VEffectPool : VMultInstancePool { public VEffectPool() : base("Effect") { } }
/// <summary>Effects shown on panels.</summary>
public class VUIEffectPool : VMultInstancePool { public VUIEffectPool() : base("UIEffect") { } }
