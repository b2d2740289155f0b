// A rule of your own: "hello" answers with "helloBack", naming who said it.
var rules = {
  hello: function (evt) { return { kind: 'helloBack', who: evt.who || 'stranger' }; }
};
var initFuncs = function () {};
