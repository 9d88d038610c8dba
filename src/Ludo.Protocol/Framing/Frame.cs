using System.Buffers;

namespace Ludo.Protocol.Framing;

/// <summary>
/// What the frame reader found: either a whole frame body, or a protocol error (a header whose length is
/// zero, negative or over the limit) after which the connection must be closed. The body points into the
/// reader's buffer and is valid only until that buffer is advanced.
/// </summary>
public readonly struct Frame
{
    private Frame(ReadOnlySequence<byte> body, string? error, int claimedLength)
    {
        Body = body;
        Error = error;
        ClaimedLength = claimedLength;
    }

    /// <summary>The frame's body (the layered message text in UTF-8); empty for an error.</summary>
    public ReadOnlySequence<byte> Body { get; }

    /// <summary>The reason the stream cannot be read further, or null for a good frame.</summary>
    public string? Error { get; }

    /// <summary>The length the header claimed.</summary>
    public int ClaimedLength { get; }

    public bool IsError => Error is not null;

    public static Frame Of(ReadOnlySequence<byte> body) => new(body, null, (int)body.Length);

    public static Frame Invalid(int claimedLength, int maxFrameLength) => new(
        ReadOnlySequence<byte>.Empty,
        claimedLength <= 0
            ? $"Invalid frame length {claimedLength}"
            : $"Frame length {claimedLength} exceeds the limit of {maxFrameLength} bytes",
        claimedLength);
}
