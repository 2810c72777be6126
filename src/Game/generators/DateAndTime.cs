/// <summary>
/// A wall-clock date and time of six whole numbers, saved by field name. With the date fields at 0 it
/// is a duration of hours, minutes and seconds. Nothing checks the ranges until it is converted.
/// </summary>
public class DateAndTime
{
    public int day;
    public int month;
    public int year;
    public int hour;
    public int minutes;
    public int seconds;
}
