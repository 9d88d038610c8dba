namespace Ludo.Client.Model;

/// <summary>
/// The app's shared tables of names: request parameter keys
/// (<see cref="Param"/>), preference keys (<see cref="PKeys"/>) and scene names. Other tables join it as partial parts.
/// </summary>
public static partial class Constants;
