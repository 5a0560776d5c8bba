namespace Quillnest.UIComponents;

/// <summary>The settings of a tap's motion.</summary>
public interface IAnimated
{
    AnimatedButton.ButtonAnimationType AnimationType { get; }

    /// <summary>The shrunken scale.</summary>
    double AnimationFactor { get; }

    /// <summary>The scale at rest.</summary>
    double AnimationDefault { get; }

    /// <summary>Seconds for shrinking and growing together.</summary>
    double AnimationLength { get; }
}
