using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Ads;

/// <summary>Carries the house adverts' answers to their listeners once a frame; lives across scenes.</summary>
public sealed class AdvertDriver : Component
{
    [RuntimeState] public HouseAdverts? Service;

    protected override void Tick() => Service?.DeliverAnswers();
}
