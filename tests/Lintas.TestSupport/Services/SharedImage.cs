namespace Lintas.TestSupport.Services;

/// <summary>One call to <see cref="FakeShareService.ShareImage"/>.</summary>
public sealed record SharedImage(byte[] Png, string Text);
