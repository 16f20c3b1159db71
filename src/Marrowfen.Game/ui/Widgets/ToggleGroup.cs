/*
 * Makes a set of click buttons act as one choice. A click runs ToggleItem.onSelected, whose event
 * reaches the group's onSelected; that unselects the current item, records the new one and raises
 * the group's events with the item's node. The two classes call each other, and curItem is what
 * ends the loop. The default item is clicked at start and needs its button and info by then, or
 * nothing is selected.
 */
using Marrowfen.Engine;
using Marrowfen.Engine.UI.Widgets;

namespace Marrowfen;

/// <summary>One choice of a radio group, built on a click button.</summary>
public sealed class ToggleItem : Component
{
    public MyButton? mButton;
    public ButtonInfo? buttonInfo;
    public WidgetEvent onSelectedClick = new();
    public WidgetEvent onUnSelectedClick = new();
    private Image? _buttonImg;

    protected override void OnCreated()
    {
        mButton ??= Node.Get<MyButton>();
        buttonInfo ??= Node.Get<ButtonInfo>();
        _buttonImg = mButton?.Node.Get<Image>();
        mButton?.AddClick(onSelected);
    }

    protected override void OnDestroyed() => mButton?.RemoveClick(onSelected);

    public void onSelected()
    {
        onSelectedClick.Invoke();
        if (_buttonImg is not null)
            buttonInfo?.ShowSelected(_buttonImg, true);
    }

    public void onUnSelected()
    {
        onUnSelectedClick.Invoke();
        if (_buttonImg is not null)
            buttonInfo?.ShowSelected(_buttonImg, false);
    }
}

/// <summary>A radio group of <see cref="ToggleItem"/>s: one selected at a time, told to whoever listens.</summary>
public sealed class ToggleGroup : Component
{
    public bool initWithChildItem;
    public ToggleItem? defaultItem;
    public List<ToggleItem> items = [];
    public WidgetEvent<Node> mToggleSelectedEvent = new();
    public WidgetEvent<Node> mToggleUnSelectedEvent = new();
    public ToggleItem? curItem { get; private set; }

    protected override void OnCreated()
    {
        foreach (var item in items)
            Listen(item);
    }

    protected override void OnStart()
    {
        if (initWithChildItem)
            addAllChildrenToggleItem(true);
        else if (defaultItem is not null)
            SilentDefaultClick();
    }

    public void addAllChildrenToggleItem(bool selectDefault)
    {
        foreach (var item in Node.GetAllInChildren<ToggleItem>())
            addItem(item);
        if (selectDefault && defaultItem is not null)
            SilentDefaultClick();
    }

    public void addItem(ToggleItem item)
    {
        // A second Listen would make one click call the group twice, so a listed item is skipped,
        // also when addAllChildrenToggleItem finds it again.
        if (items.Contains(item))
            return;
        items.Add(item);
        Listen(item);
    }

    /// <summary>Takes the item out of the list; its click still reaches the group.</summary>
    public void removeItem(ToggleItem item) => items.Remove(item);

    public void removeAllItem() => items.Clear();

    public void onSelected(ToggleItem item)
    {
        if (item == curItem)
            return;
        if (curItem is not null)
            onUnSelected(curItem);
        // Set before item.onSelected(), which raises onSelectedClick and so calls this method
        // again: that inner call sees item == curItem and returns. Set later, the two would call
        // each other without end.
        curItem = item;
        item.onSelected();
        mToggleSelectedEvent.Invoke(item.Node);
    }

    public void onUnSelected(ToggleItem item)
    {
        item.onUnSelected();
        mToggleUnSelectedEvent.Invoke(item.Node);
    }

    private void Listen(ToggleItem item) =>
        item.onSelectedClick.AddListener(() => onSelected(item));

    // The first selection at start is the group's doing, not the player's: no click sound.
    private void SilentDefaultClick()
    {
        // Clicks the real button, so the selection takes the same path as a player's click;
        // without a default item, button or info there is nothing to click.
        if (defaultItem?.mButton is not { } button || defaultItem.buttonInfo is not { } info)
            return;
        var sound = info.buttonAudioName;
        info.buttonAudioName = ButtonInfo.Silent;
        try
        {
            button.Click();
        }
        finally
        {
            // Put back even if a click listener throws, or the button would stay silent.
            info.buttonAudioName = sound;
        }
    }
}
