namespace Orvalen.Engine;

/// <summary>Audio bytes that are not 16-bit PCM WAV or readable Ogg Vorbis.</summary>
public sealed class AudioDecodeException(string reason, Exception? inner = null) : Exception(reason, inner);
