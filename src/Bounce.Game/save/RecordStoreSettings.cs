namespace Bounce.Game.Save;

/// <summary>Build settings of the digest-protected settings store.</summary>
public static class RecordStoreSettings
{
    /// <summary>
    /// Salt mixed into every digest of <see cref="RecordMgr"/> (digest = MD5(salt + value + salt)).
    /// Existing stores depend on it: changing it makes every stored setting read as its default.
    /// It only tells an edited value from one the game wrote; it is not a secret.
    /// </summary>
    public const string DigestSalt = "bounce.records.v1";
}
