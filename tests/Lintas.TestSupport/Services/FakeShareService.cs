using Lintas.Platform.Services;

namespace Lintas.TestSupport.Services;

/// <summary>Records shares; <see cref="ResultPath"/> null scripts a failing share.</summary>
public sealed class FakeShareService : IShareService
{
    public List<SharedImage> Shared { get; } = [];

    /// <summary>What <see cref="ShareImage"/> returns.</summary>
    public string? ResultPath { get; set; } = "/tmp/lintas-share.png";

    public string? ShareImage(byte[] png, string text)
    {
        Shared.Add(new SharedImage(png, text));
        return ResultPath;
    }
}
