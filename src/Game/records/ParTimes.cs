namespace Moto.Game.Records;

/// <summary>A level's two par times: a finish within <see cref="ThreeStars"/> earns three stars, within
/// <see cref="TwoStars"/> two, any other finish one.</summary>
public readonly record struct ParTimes(float ThreeStars, float TwoStars)
{
    public int StarsFor(float time) => time <= ThreeStars ? 3 : time <= TwoStars ? 2 : 1;
}
