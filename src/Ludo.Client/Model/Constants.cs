namespace Ludo.Client.Model;

/// <summary>
/// The app's shared tables of names: web addresses (<see cref="SiteUrl"/>), request parameter keys
/// (<see cref="Param"/>) and preference keys (<see cref="PKeys"/>). Other tables join it as partial parts.
/// </summary>
public static partial class Constants;
