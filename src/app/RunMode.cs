/*
 * Names the kinds of run; Window is the zero value.
 */
namespace Roomfire.App;

public enum RunMode { Window, Headless, Screenshot, CheckLevels, Help }
