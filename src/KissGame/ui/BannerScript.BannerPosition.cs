namespace KissGame.UI;

public sealed partial class BannerScript
{
    /// <summary>The banner's place on screen as fractions: x 0 left … 1 right, y 0 bottom … 1 top.</summary>
    public sealed class BannerPosition
    {
        private readonly float _x;
        private readonly float _y;

        public BannerPosition(float x, float y)
        {
            _x = x;
            _y = y;
        }

        public float x => _x;
        public float y => _y;

        public override string ToString() => System.FormattableString.Invariant($"({_x}, {_y})");
    }
}
