namespace Orvalen.Engine;

/// <summary>Why a request ended without a status. A non-200 status is not one of these.</summary>
public enum HttpErrorKind
{
    None,
    Refused,
    NameNotFound,
    TimeOut,
    TooLarge,
    Aborted,
    BadAddress,
    Redirect,
    Other,
}
