using Marrowfen.Engine;
using Marrowfen.Engine.UI;

namespace Brimlet
{
    /// <summary>The widgets a layout hands its page in a fixed order, fetched by position.</summary>
    public sealed class ComponentAutoBindTool : Component
    {
        public List<Component> m_BindComs = [];

        public T GetBindComponent<T>(int index)
            where T : Component
        {
            if (index < 0 || index >= m_BindComs.Count)
                throw new ArgumentOutOfRangeException(nameof(index), "索引无效");
            return m_BindComs[index] as T ?? throw new InvalidCastException("类型无效");
        }

        public void Clear() => m_BindComs.Clear();
    }
}

namespace Brimlet.UI
{
    /// <summary>A marker page layouts may carry; it does nothing.</summary>
    public sealed class PageShowLife : Component;
}

namespace Marrowfen
{
    /// <summary>
    /// Fits a panel to the screen's safe area. A desktop window has no cut-outs, so the area is the whole screen
    /// unless the platform layer gives one.
    /// </summary>
    public sealed class SafeArea : Component
    {
        /// <summary>The safe area in pixels; null for the whole screen.</summary>
        public static Marrowfen.Engine.Graphics.RectF? Override { get; set; }

        public UIRect? Panel;
        public Marrowfen.Engine.Graphics.RectF LastSafeArea;

        protected override void OnCreated()
        {
            Panel = Node.GetOrAdd<UIRect>();
            Refresh();
        }

        protected override void OnFrame() => Refresh();

        private void Refresh()
        {
            var screen = Host.UI.ScreenSize;
            var area = Override ?? new Marrowfen.Engine.Graphics.RectF(0, 0, screen.X, screen.Y);
            if (area == LastSafeArea || Panel is null)
                return;
            LastSafeArea = area;
            Panel.AnchorMin = new(area.X / screen.X, area.Y / screen.Y);
            Panel.AnchorMax = new(
                (area.X + area.Width) / screen.X,
                (area.Y + area.Height) / screen.Y
            );
            Log.Info(
                string.Format(
                    System.Globalization.CultureInfo.InvariantCulture,
                    "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
                    Node.Name,
                    area.X,
                    area.Y,
                    area.Width,
                    area.Height,
                    screen.X,
                    screen.Y
                )
            );
        }
    }

    /// <summary>Asks for 60 frames a second when its scene starts.</summary>
    public sealed class TestHelper : Component
    {
        protected override void OnStart() => Host.TargetFrameRate = 60;
    }
}
