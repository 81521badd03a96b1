using Bounce.Engine.Core;
using Zentrik.Core;

namespace Bounce.Game.Sdk;

/// <summary>The settings of the store and mail links for one engine, a part of the engine's <see cref="VContext"/>.</summary>
public sealed class LinkSettings
{
    public static LinkSettings Of(GameEngine engine) => VContext.Of(engine).Part<LinkSettings>();

    /// <summary>The store's product-page address, completed by the package identifier.</summary>
    public string storePageAddress { get; set; } = "https://play.google.com/store/apps/details?id=";

    /// <summary>Where players' mails go (the package config's SUPPORT_MAIL); empty: mail is not offered.</summary>
    public string supportAddress { get; set; } = "";
}
