using Lintas.Platform.Core;

namespace Lintas.Platform.Animation;

/// <summary>One animator's resolved targets for one state's clip: transforms and components per track, receivers per event.</summary>
internal sealed class ClipBinding(AnimationClip clip)
{
    public readonly AnimationClip clip = clip;
    public int clipVersion = -1;
    public Transform?[] targets = [];
    public Component?[] components = [];
    public (Behaviour owner, Action call)[][]? receivers;
    public int receiverStamp = -1;
}
