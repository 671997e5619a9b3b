/*
 * Push lifts a new item from the end of the list and Pop sinks the former last item from the
 * front, so both take logarithmic time and no parent compares below its children. Pushing 3, 5, 4
 * gives [5, 3, 4]; Pop then returns 5 and leaves [4, 3].
 */
#nullable enable

namespace Game.Framework.Utils;

// A binary heap in a list that keeps the largest item, by the items' own comparison, at the front.
public class PriorityQueue<T> where T : IComparable<T>
{
    private readonly List<T> _heap = new();

    public int Count => _heap.Count;

    public void Push(T item)
    {
        _heap.Add(item);
        int child = _heap.Count - 1;
        while (child > 0)
        {
            int parent = (child - 1) / 2;
            if (_heap[child].CompareTo(_heap[parent]) <= 0)
                break;
            (_heap[child], _heap[parent]) = (_heap[parent], _heap[child]);
            child = parent;
        }
    }

    // Removes and returns the largest item.
    public T Pop()
    {
        if (_heap.Count == 0)
            throw new InvalidOperationException("The priority queue is empty");

        T top = _heap[0];
        int last = _heap.Count - 1;
        // With a single item this writes it onto itself, and the removal then empties the list.
        _heap[0] = _heap[last];
        _heap.RemoveAt(last);

        int parent = 0;
        while (true)
        {
            int left = parent * 2 + 1;
            if (left >= _heap.Count)
                break;
            int right = left + 1;
            // The larger child must move up, or it would end below its smaller sibling.
            int larger = right < _heap.Count && _heap[right].CompareTo(_heap[left]) > 0 ? right : left;
            if (_heap[parent].CompareTo(_heap[larger]) >= 0)
                break;
            (_heap[parent], _heap[larger]) = (_heap[larger], _heap[parent]);
            parent = larger;
        }
        return top;
    }
}
