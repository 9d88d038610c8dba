namespace Ludo.Data.Nonces;

/// <summary>Thrown inside a write that recorded a signed request's nonce already used, so none of the write is kept.</summary>
public sealed class NonceUsedException : Exception
{
    public NonceUsedException()
        : base("This request's nonce was used before.")
    {
    }

    public NonceUsedException(string message)
        : base(message)
    {
    }

    public NonceUsedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
