namespace Ludo.Protocol.Messages;

/// <summary>
/// Which way an envelope travels. The two directions spell the parameter member differently: the client
/// writes "PARAM", the server writes "param"; keys are compared case-sensitively.
/// </summary>
public enum EnvelopeDirection
{
    ClientToServer,
    ServerToClient,
}
