namespace Zentrik.Data;

// Holders that let a row column carry a list of lists; the conversions create `list`.

/// <summary>A list of bytes inside a list-of-lists column.</summary>
[Serializable] public class BaseByteList { public List<byte>? list; }
/// <summary>A list of integers inside a list-of-lists column.</summary>
[Serializable] public class BaseIntList { public List<int>? list; }
/// <summary>A list of floats inside a list-of-lists column.</summary>
[Serializable] public class BaseFloatList { public List<float>? list; }
/// <summary>A list of booleans inside a list-of-lists column.</summary>
[Serializable] public class BaseBoolList { public List<bool>? list; }
/// <summary>A list of texts inside a list-of-lists column.</summary>
[Serializable] public class BaseStringList { public List<string>? list; }
/// <summary>A list of byte lists.</summary>
[Serializable] public class BaseByteListList { public List<BaseByteList>? list; }
/// <summary>A list of integer lists.</summary>
[Serializable] public class BaseIntListList { public List<BaseIntList>? list; }
/// <summary>A list of float lists.</summary>
[Serializable] public class BaseFloatListList { public List<BaseFloatList>? list; }
/// <summary>A list of boolean lists.</summary>
[Serializable] public class BaseBoolListList { public List<BaseBoolList>? list; }
/// <summary>A list of text lists.</summary>
[Serializable] public class BaseStringListList { public List<BaseStringList>? list; }
