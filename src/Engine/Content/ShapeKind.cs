using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Content;

/// <summary>How content files hold a value of one field type.</summary>
internal enum ShapeKind
{
    Unsupported,
    Bool,
    Integer,
    Single,
    Double,
    Decimal,
    String,
    Char,
    Enum,
    Vec2,
    Vec3,
    Vec4,
    Quat,
    Color,
    SceneObject,
    Transform,
    Component,
    Asset,
    List,
    Array,
    Record,
}
