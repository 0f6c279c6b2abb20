namespace Curbside.Game;

/// <summary>Smallest value of a list, for the rear sensors.</summary>
public static class FindMinListVal
{
    /// <summary>The smallest element, walking from the first; an element replaces the current one only when strictly smaller. 0 for an empty list.</summary>
    public static float GetMinValueFloat(List<float> myList)
    {
        if (myList.Count == 0) return 0f;
        float min = myList[0];
        for (int i = 0; i < myList.Count; i++)
            if (myList[i] < min) min = myList[i];
        return min;
    }
}
