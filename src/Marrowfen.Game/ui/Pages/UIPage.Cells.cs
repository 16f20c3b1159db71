/*
 * Keeps a pool of list rows for each template node, stored in cellMap under the template's
 * InstanceId, where a row's index in the pool is its list position. GetCellItem takes the row at
 * that index or clones a new one, then sets its id and active state. HideAllCellItem switches rows
 * off but leaves them pooled, so a list can be hidden and then filled again from position 0.
 */
using Marrowfen;
using Marrowfen.Engine;

namespace Brimlet.UI;

public abstract partial class UIPage
{
    /// <summary>
    /// The cell for a list position, reused when the pool has one there, else cloned from the template.
    /// Positions are asked for in ascending order from 0: a new cell takes the next pool position.
    /// </summary>
    public T? GetCellItem<T>(Node? itemSample, int itemIdx, Node? parent, bool isActive = true)
        where T : CellBase, new()
    {
        if (itemSample is null)
            return null;
        if (!cellMap.TryGetValue(itemSample.InstanceId, out var cells))
            cellMap[itemSample.InstanceId] = cells = [];
        T cell;
        // With three rows pooled, position 2 reuses the third and position 3 clones a fourth. The
        // cast throws if the pool was filled with a row type that is not a T, so keep one row type
        // per template.
        if (itemIdx < cells.Count)
        {
            cell = (T)cells[itemIdx];
            if (parent is not null)
            {
                cell.Node.SetParent(parent, keepWorldPosition: true);
                // Moving each reused row to the end makes the sibling order follow the order in
                // which positions are asked for.
                cell.Node.SetAsLastSibling();
            }
        }
        else
        {
            var clone = Node.Clone(itemSample, null, markAsClone: false);
            clone.Name =
                itemSample.Name
                + itemIdx.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Read before the move and written back after it, because keeping the world position
            // can change the values relative to the parent.
            var anchored = PageSurface.GetAnchored(clone);
            var size = PageSurface.GetSize(clone);
            var scale = clone.LocalScale;
            cell = clone.Add<T>();
            clone.SetParent(parent, keepWorldPosition: true);
            if (PageSurface.HasRect(clone))
            {
                PageSurface.SetAnchored(clone, anchored);
                PageSurface.SetSize(clone, size);
            }
            clone.LocalScale = scale;
            cells.Add(cell);
        }
        cell.SetId(itemIdx);
        cell.Node.SetActive(isActive);
        return cell;
    }

    public void HideAllCellItem(Node? itemSample)
    {
        if (itemSample is null || !cellMap.TryGetValue(itemSample.InstanceId, out var cells))
            return;
        foreach (var cell in cells)
            if (EngineObject.Exists(cell))
                cell.Node.SetActive(false);
    }

    /// <summary>
    /// Counts hidden rows too, as hiding does not shrink the pool.
    /// </summary>
    public int GetCellItemCount(Node? itemSample) =>
        itemSample is not null && cellMap.TryGetValue(itemSample.InstanceId, out var cells)
            ? cells.Count
            : 0;

    public int GetActiveCellItemCount(Node? itemSample) =>
        itemSample is not null && cellMap.TryGetValue(itemSample.InstanceId, out var cells)
            ? cells.Count(c => EngineObject.Exists(c) && c.Node.ActiveSelf)
            : 0;

    public void AddUIEventListener(MyButton? btn, Action action) => btn?.AddClick(action);

    public void RemoveUIEventListener(MyButton? btn, Action action) => btn?.RemoveClick(action);
}
