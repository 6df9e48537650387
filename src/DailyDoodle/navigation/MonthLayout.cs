namespace DailyDoodle.Navigation;

/// <summary>Where the dates of a month fall on a calendar of weeks that start on Monday: <see cref="Leading"/> empty
/// cells before the 1st, then <see cref="Days"/> dates, in <see cref="Weeks"/> rows of seven.</summary>
public readonly record struct MonthLayout(int Year, int Month, int Leading, int Days)
{
    public const int Columns = 7;
    /// <summary>The most rows a month needs: a 31-day month that starts on a Saturday or Sunday.</summary>
    public const int MaxWeeks = 6;

    public int Weeks => (Leading + Days + Columns - 1) / Columns;

    public static MonthLayout Of(int year, int month)
    {
        var first = new DateOnly(year, month, 1);
        // Monday is column 0, Sunday column 6
        int leading = ((int)first.DayOfWeek + 6) % Columns;
        return new MonthLayout(year, month, leading, DateTime.DaysInMonth(year, month));
    }

    /// <summary>The cell (row, column) of a date of the month, 1 for the first.</summary>
    public (int Row, int Column) CellOf(int day)
    {
        int i = Leading + day - 1;
        return (i / Columns, i % Columns);
    }

    /// <summary>The date shown in a cell, or 0 for a cell outside the month.</summary>
    public int DayAt(int row, int column)
    {
        int day = row * Columns + column - Leading + 1;
        return day >= 1 && day <= Days ? day : 0;
    }
}
